using System.Numerics;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>
/// A flat picture of an egg hand for the panels: the cracked egg in its shell and accent colours, its
/// lid tipped back and the hand reaching out; dark all over for a hand not yet unlocked.
/// </summary>
public class EggIcon : Component
{
    public static readonly Vector4 Silhouette = UiColors.FromHex("#2A2F45");

    public UiImage? shell, band, lid, palm;
    public List<UiImage> fingers = new();
    public List<UiImage> dots = new();
    public List<UiImage> rim = new();

    /// <summary>An egg filling a square of <paramref name="size"/> canvas units.</summary>
    public static EggIcon Build(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiKit.Node(parent, name, anchor, position, new Vector2(size, size)).Object;
        var icon = root.AddComponent<EggIcon>();
        float u = size / 10f;
        // A warm disc behind it keeps pale eggs readable on the cream panels.
        UiKit.Image(root, DiscName, UiKit.Center, Vector2.Zero, new Vector2(size, size), UiColors.FromHex("#F3E3C4"), radius: size / 2f);
        // Drawn back to front: fingers and palm first, the shell's cup over the wrist.
        float[] heights = { 2.6f, 3.0f, 2.8f, 2.2f };
        for (int f = 0; f < 4; f++)
            icon.fingers.Add(UiKit.Image(root, "Finger" + f, UiKit.Center, new Vector2((-1.35f + f * 0.9f) * u, (1.6f + heights[f] / 2f) * u),
                new Vector2(0.8f * u, heights[f] * u), UiColors.White, radius: 0.4f * u));
        icon.palm = UiKit.Image(root, "Palm", UiKit.Center, new Vector2(0, 0.9f * u), new Vector2(3.8f * u, 3.2f * u), UiColors.White, radius: 1.4f * u);
        icon.fingers.Add(UiKit.Image(root, "Thumb", UiKit.Center, new Vector2(-2.2f * u, 0.7f * u), new Vector2(0.9f * u, 2.0f * u), UiColors.White, radius: 0.45f * u));
        icon.lid = UiKit.Image(root, "Lid", UiKit.Center, new Vector2(2.9f * u, 3.4f * u), new Vector2(3.0f * u, 2.4f * u), UiColors.White, radius: 1.2f * u);
        icon.shell = UiKit.Image(root, "Shell", UiKit.Center, new Vector2(0, -2.1f * u), new Vector2(6.4f * u, 5.4f * u), UiColors.White, radius: 2.7f * u);
        // The broken rim: a row of shell bumps across the cup's top edge.
        for (int i = 0; i < 5; i++)
            icon.rim.Add(UiKit.Image(root, "Rim" + i, UiKit.Center, new Vector2((-2.2f + i * 1.1f) * u, 0.35f * u + (i % 2) * 0.35f * u),
                new Vector2(1.3f * u, 1.3f * u), UiColors.White, radius: 0.65f * u));
        icon.band = UiKit.Image(root, "Band", UiKit.Center, new Vector2(0, -1.7f * u), new Vector2(6.0f * u, 0.7f * u), UiColors.White, radius: 0.35f * u);
        for (int i = 0; i < 3; i++)
            icon.dots.Add(UiKit.Image(root, "Dot" + i, UiKit.Center, new Vector2((-1.8f + i * 1.8f) * u, (-3.2f + (i % 2) * 0.5f) * u),
                new Vector2(0.9f * u, 0.9f * u), UiColors.White, radius: 0.45f * u));
        return icon;
    }

    /// <summary>Shows the flat egg (true) or only the disc behind it, when a 3D model stands there instead (false).</summary>
    public void ShowFlat(bool flat)
    {
        foreach (var image in Object.FindComponentsDownward<UiImage>(includeInactive: true))
            if (image.Object != Object && image.Object.Name != DiscName) image.Object.SetEnabled(flat && Wanted(image));
    }

    // Parts the look switched off stay off when the flat picture comes back.
    private bool Wanted(UiImage image) => !_hiddenByLook.Contains(image);

    private readonly HashSet<UiImage> _hiddenByLook = new();

    public const string DiscName = "Disc";

    /// <summary>Colours the picture after <paramref name="look"/>; a silhouette when <paramref name="owned"/> is false.</summary>
    public void Paint(EggLook look, bool owned = true)
    {
        Vector4 C(Rgba c) => owned ? new Vector4(c.R, c.G, c.B, 1f) : Silhouette;
        if (shell != null) shell.Color = C(look.Shell);
        if (lid != null) lid.Color = C(look.Shell);
        foreach (var r in rim) r.Color = C(look.Shell);
        if (palm != null) palm.Color = C(look.Skin);
        foreach (var f in fingers) f.Color = C(look.Skin);
        bool banded = look.Pattern is EggPattern.Stripes or EggPattern.Zigzag or EggPattern.Rainbow;
        if (band != null)
        {
            band.Color = C(look.Pattern == EggPattern.Rainbow ? new Rgba(1f, 0.55f, 0.3f) : look.Accent);
            band.Object.SetEnabled(banded);
            if (banded) _hiddenByLook.Remove(band); else _hiddenByLook.Add(band);
        }
        foreach (var d in dots)
        {
            d.Color = C(look.Accent);
            bool dotted = !banded && look.Pattern != EggPattern.Plain;
            d.Object.SetEnabled(dotted);
            if (dotted) _hiddenByLook.Remove(d); else _hiddenByLook.Add(d);
        }
    }
}
