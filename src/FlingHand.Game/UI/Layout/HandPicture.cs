using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// A flat picture of a hand for the interface: a sleeve, a palm, four fingers and a thumb, painted
/// in a skin's two colours, or dark all over for a hand not yet owned.
/// </summary>
public static class HandPicture
{
    public static readonly Vector4 Silhouette = UiColors.FromHex("#2A2F45");

    /// <summary>Standing heights of index, middle, ring and pinky, in tenths of the picture.</summary>
    private static readonly ImmutableArray<float> Heights = ImmutableArray.Create(3.2f, 3.7f, 3.4f, 2.6f);

    /// <summary>An open hand filling a square of <paramref name="size"/> canvas units.</summary>
    public static UiImage Build(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiKit.Image(parent, name, anchor, position, new Vector2(size, size), new Vector4(0, 0, 0, 0));
        var o = root.Object;
        float u = size / 10f;
        Part(o, "Sleeve", new Vector2(0, -3.6f * u), new Vector2(4.4f * u, 2.8f * u), u * 0.5f);
        Part(o, "Palm", new Vector2(0, -0.6f * u), new Vector2(4.6f * u, 4.2f * u), u * 1.4f);
        for (int f = 0; f < 4; f++)
        {
            float x = (-1.65f + f * 1.1f) * u;
            float h = Heights[f] * u;
            Part(o, "Finger" + f, new Vector2(x, 1.2f * u + h / 2f), new Vector2(0.95f * u, h), 0.47f * u);
        }
        Part(o, "Thumb", new Vector2(-2.9f * u, -0.2f * u), new Vector2(1.0f * u, 2.6f * u), 0.5f * u);
        return root;
    }

    /// <summary>Which fingers (index, middle, ring, pinky) stand and whether the thumb stands out, by pose name.</summary>
    private static (bool[] fingers, bool thumbOut, bool thumbUp) Shape(string pose) => pose switch
    {
        "Peace" => (new[] { true, true, false, false }, false, false),
        "Point" => (new[] { true, false, false, false }, false, false),
        "Gun" => (new[] { true, false, false, false }, true, true),
        _ => (new[] { true, true, true, true }, true, false), // "Spread" and the open hand
    };

    /// <summary>
    /// Shows <paramref name="pose"/> ("Peace", "Point", "Gun", "Spread"; anything else is the open hand):
    /// a folded finger is a knuckle above the palm, a folded thumb lies across it, a raised thumb stands.
    /// </summary>
    public static void Pose(UiImage picture, string pose)
    {
        float u = picture.Rect.SizeOverAnchors.X / 10f;
        var (fingers, thumbOut, thumbUp) = Shape(pose);
        for (int f = 0; f < 4; f++)
        {
            if (picture.Transform.Find("Finger" + f)?.Owner.GetComponent<UiRect>() is not { } rect) continue;
            float h = (fingers[f] ? Heights[f] : 0.9f) * u;
            rect.AnchorOffset = new Vector2((-1.65f + f * 1.1f) * u, 1.2f * u + h / 2f);
            rect.SizeOverAnchors = new Vector2(0.95f * u, h);
        }
        if (picture.Transform.Find("Thumb")?.Owner.GetComponent<UiRect>() is { } thumb)
        {
            if (thumbUp) (thumb.AnchorOffset, thumb.SizeOverAnchors) = (new Vector2(-2.9f * u, 0.9f * u), new Vector2(1.0f * u, 3.4f * u));
            else if (thumbOut) (thumb.AnchorOffset, thumb.SizeOverAnchors) = (new Vector2(-2.9f * u, -0.2f * u), new Vector2(1.0f * u, 2.6f * u));
            else (thumb.AnchorOffset, thumb.SizeOverAnchors) = (new Vector2(-0.9f * u, 0.2f * u), new Vector2(3.0f * u, 1.0f * u));
        }
    }

    private static void Part(SceneObject parent, string name, Vector2 position, Vector2 size, float radius) =>
        UiKit.Image(parent, name, UiKit.Center, position, size, UiColors.White, radius: radius);

    /// <summary>Colours the picture after <paramref name="skin"/>; a silhouette when <paramref name="owned"/> is false.</summary>
    public static void Paint(UiImage picture, HandSkin? skin, bool owned = true)
    {
        var top = skin == null ? UiColors.White : ToVector(skin.icon.Top);
        var bottom = skin == null ? UiPalette.Blue : ToVector(skin.icon.Bottom);
        foreach (var image in picture.Object.FindComponentsDownward<UiImage>(includeInactive: true))
        {
            if (image == picture) continue;
            bool sleeve = image.Object.Name == "Sleeve";
            image.Color = !owned ? Silhouette : sleeve ? bottom : top;
        }
    }

    public static Vector4 ToVector(Runtime.Rendering.Rgba c) => new(c.R, c.G, c.B, c.A);
}
