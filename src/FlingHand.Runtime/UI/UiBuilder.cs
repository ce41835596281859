using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>Shortcuts for building interface trees in code (scene builders, tests).</summary>
public static class UiBuilder
{
    /// <summary>A new, unborn canvas object; spawn it (or its root) to bring it to life.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child element with a rectangle: fixed size <paramref name="size"/> at <paramref name="anchor"/>, pivot at its centre.</summary>
    public static UiRect CreateUiChild(this SceneObject parent, string name, Vector2 anchor, Vector2 anchorOffset, Vector2 size)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), anchorOffset, size);
        return rect;
    }

    /// <summary>A child element stretched over its parent, inset on every side.</summary>
    public static UiRect CreateStretchedChild(this SceneObject parent, string name, float inset = 0)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        return rect.Stretch(inset);
    }

    public static UiImage AddImage(this UiRect rect, Vector4 color, float cornerRadius = 0)
    {
        var image = rect.Object.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UiText AddText(this UiRect rect, string text, float fontSize, Vector4 color, UiTextAlignment alignment = UiTextAlignment.Center)
    {
        var label = rect.Object.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label; returns the button (its label is the child "Label").</summary>
    public static UiButton CreateButton(this SceneObject parent, string name, Vector2 anchor, Vector2 anchorOffset, Vector2 size,
        string label, Vector4 color, Vector4 labelColor, float fontSize = 52)
    {
        var rect = parent.CreateUiChild(name, anchor, anchorOffset, size);
        rect.AddImage(color, MathF.Min(size.X, size.Y) * 0.3f);
        var button = rect.Object.AddComponent<UiButton>();
        rect.Object.CreateStretchedChild("Label", 8).AddText(label, fontSize, labelColor);
        return button;
    }
}
