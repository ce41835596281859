using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>The colours every screen shares, so buttons and panels look like one game.</summary>
public static class UiPalette
{
    public static readonly Vector4 Dim = UiColors.FromHex("#0B1020C8");
    public static readonly Vector4 Panel = UiColors.FromHex("#FFF6E6");
    public static readonly Vector4 PanelEdge = UiColors.FromHex("#F2C46B");
    public static readonly Vector4 Ink = UiColors.FromHex("#4A2B12");
    public static readonly Vector4 InkSoft = UiColors.FromHex("#8A6A4A");
    public static readonly Vector4 White = UiColors.White;
    public static readonly Vector4 Shadow = UiColors.FromHex("#00000080");
    public static readonly Vector4 Gold = UiColors.FromHex("#FFC629");
    public static readonly Vector4 Orange = UiColors.FromHex("#FF9F1C");
    public static readonly Vector4 Green = UiColors.FromHex("#3CC86E");
    public static readonly Vector4 Blue = UiColors.FromHex("#3FA7F5");
    public static readonly Vector4 Red = UiColors.FromHex("#F2545B");
    public static readonly Vector4 Grey = UiColors.FromHex("#9AA3B5");
    public static readonly Vector4 Bar = UiColors.FromHex("#1B2340B0");
    public static readonly Vector4 Purple = UiColors.FromHex("#8E5CF7");
}

/// <summary>Button looks: fill colour and label colour.</summary>
public readonly record struct ButtonStyle(Vector4 Fill, Vector4 Label)
{
    public static readonly ButtonStyle Primary = new(UiPalette.Orange, UiPalette.White);
    public static readonly ButtonStyle Go = new(UiPalette.Green, UiPalette.White);
    public static readonly ButtonStyle Info = new(UiPalette.Blue, UiPalette.White);
    public static readonly ButtonStyle Danger = new(UiPalette.Red, UiPalette.White);
    public static readonly ButtonStyle Quiet = new(UiPalette.Grey, UiPalette.White);
    public static readonly ButtonStyle Video = new(UiPalette.Purple, UiPalette.White);
}

/// <summary>
/// Small builders for the screens' widget trees (canvas units of the 1080×1920 portrait
/// reference). Decorative images let the pointer through, so a tap on the level beside a label
/// still starts play; buttons and modal panels stop it.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A root object with a canvas drawn at <paramref name="sortOrder"/>.</summary>
    public static Canvas CanvasRoot(string name, int sortOrder)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle anchored at one point of its parent.</summary>
    public static UiRect Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<UiRect>();
        r.Set(anchor, anchor, pivot ?? anchor, position, size);
        return r;
    }

    /// <summary>An empty rectangle filling its parent.</summary>
    public static UiRect Fill(SceneObject parent, string name, float inset = 0)
    {
        var o = parent.CreateChild(name);
        return o.AddComponent<UiRect>().Stretch(inset);
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color,
        float radius = 0, bool blocks = false, Vector2? pivot = null)
    {
        var r = Node(parent, name, anchor, position, size, pivot);
        var img = r.Object.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.CatchesPointer = blocks;
        return img;
    }

    /// <summary>A full-parent image; <paramref name="blocks"/> makes it a modal shield.</summary>
    public static UiImage Backdrop(SceneObject parent, string name, Vector4 color, bool blocks)
    {
        var r = Fill(parent, name);
        var img = r.Object.AddComponent<UiImage>();
        img.Color = color;
        img.CatchesPointer = blocks;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Vector4 color, UiTextAlignment align = UiTextAlignment.Center, bool shadow = false, Vector2? pivot = null)
    {
        var r = Node(parent, name, anchor, position, size, pivot);
        var t = r.Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        if (shadow) t.ShadowColor = UiPalette.Shadow;
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static UiText Label(SceneObject parent, string text, float fontSize, Vector4 color, bool shadow = false)
    {
        var r = Fill(parent, "Label");
        var t = r.Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        if (shadow) t.ShadowColor = UiPalette.Shadow;
        return t;
    }

    /// <summary>A rounded button with a centred label (found again with <see cref="LabelOf"/>).</summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label,
        ButtonStyle style, float fontSize = 56, Vector2? pivot = null)
    {
        var root = Node(parent, name, anchor, position, size, pivot);
        // A darker lip under the face reads as a pressable, raised shape.
        Image(root.Object, "Lip", Center, new Vector2(0, -10), size, Darker(style.Fill), radius: size.Y * 0.5f);
        var face = Image(root.Object, "Face", Center, Vector2.Zero, size, style.Fill, radius: size.Y * 0.5f, blocks: true);
        var button = root.Object.AddComponent<UiButton>();
        button.TintedGraphic = face;
        if (label.Length > 0) Label(face.Object, label, fontSize, style.Label, shadow: true);
        return button;
    }

    /// <summary>A round icon button (a symbol drawn as text).</summary>
    public static UiButton RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float diameter, string symbol,
        ButtonStyle style, float fontSize = 64)
    {
        var size = new Vector2(diameter, diameter);
        var root = Node(parent, name, anchor, position, size);
        Image(root.Object, "Lip", Center, new Vector2(0, -8), size, Darker(style.Fill), radius: diameter * 0.5f);
        var face = Image(root.Object, "Face", Center, Vector2.Zero, size, style.Fill, radius: diameter * 0.5f, blocks: true);
        var button = root.Object.AddComponent<UiButton>();
        button.TintedGraphic = face;
        // A lone symbol (the English labels of the gear and retry buttons) would look lost at a word's size.
        bool lone = symbol.EnumerateRunes().Count() == 1;
        Label(face.Object, symbol, lone ? Math.Max(fontSize, diameter * 0.5f) : fontSize, style.Label, shadow: true);
        return button;
    }

    /// <summary>A pill switch: green with the knob right while on, grey with the knob left while off.</summary>
    public static UiToggle Switch(SceneObject parent, string name, Vector2 anchor, Vector2 position, bool isOn)
    {
        var size = new Vector2(200, 96);
        var root = Node(parent, name, anchor, position, size);
        var track = Image(root.Object, "Track", Center, Vector2.Zero, size, UiPalette.Grey, radius: 48, blocks: true);
        var on = Image(root.Object, "On", Center, Vector2.Zero, size, UiPalette.Green, radius: 48);
        Image(on.Object, "Knob", Right, new Vector2(-8, 0), new Vector2(80, 80), UiPalette.White, radius: 40, pivot: Right);
        var off = Node(root.Object, "Off", Center, Vector2.Zero, size);
        Image(off.Object, "Knob", Left, new Vector2(8, 0), new Vector2(80, 80), UiPalette.White, radius: 40, pivot: Left);
        var toggle = root.Object.AddComponent<UiToggle>();
        toggle.TintedGraphic = track;
        toggle.ShownWhenOn = on.Object;
        toggle.ShownWhenOff = off.Object;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static UiText? LabelOf(UiButton button) => button.Object.FindComponentDownward<UiText>(includeInactive: true);

    public static Vector4 Darker(Vector4 c, float f = 0.72f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    /// <summary>A rounded panel with a warm edge.</summary>
    public static UiImage Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 56)
    {
        var edge = Image(parent, name, anchor, position, size, UiPalette.PanelEdge, radius: radius, blocks: true);
        Image(edge.Object, "Face", Center, Vector2.Zero, size - new Vector2(16, 16), UiPalette.Panel, radius: radius - 8);
        return edge;
    }
}
