/*
 * Checks that the "TapHint" text on the title is not covered by the 3D hand at several window
 * sizes. The hint's laid-out rectangle is compared with a screen box round each mesh part of the
 * hand, projected through the game camera. A failure lists the parts that overlap, with their
 * boxes.
 */
using System.Numerics;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

/// <summary>The resting 3D hand sits at the bottom right of the title: no text of the title may lie under it.</summary>
public class TitleHandClearanceTests
{
    /// <summary>
    /// Portrait and landscape sizes are both needed, as the hint follows the canvas layout while
    /// the hand follows the camera's projection.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    public void TheTapHint_LiesClearOfTheRestingHand(int width, int height)
    {
        using var h = PlayHarness.WithShippedLevel(0);
        h.Engine.Screen.Width = width;
        h.Engine.Screen.Height = height;
        h.Game.Driver.RunFrames(3);
        var title = h.Engine.Objects.FindComponent<StartUI>()!;
        Assert.True(title.Object.EnabledInTree);
        var hintRect = title.Transform.FindDeep("TapHint")!.Owner.GetComponent<UiRect>()!;
        // Layout is brought up to date before ScreenRect is read, so that the rectangle belongs to
        // the new window size.
        hintRect.FindComponentUpward<Canvas>()!.EnsureLayout();
        var hint = hintRect.ScreenRect;

        var hand = h.Gun.Transform.Owner.Transform.FindDeep("hand")!;
        var parts = hand.Owner.FindComponentsDownward<MeshDrawer>(false).Where(m => m.Mesh != null).ToList();
        // Without any part the overlap list would be empty and the test would pass without
        // checking anything.
        Assert.NotEmpty(parts);
        var covering = parts.Select(p => (p.Object.Name, Rect: ScreenBox(h.Camera, p)))
            .Where(p => Overlap(p.Rect, hint))
            .Select(p => $"{p.Name} {p.Rect}").ToList();
        Assert.True(covering.Count == 0, $"hint {hint} under: {string.Join(", ", covering)}");
    }

    /// <summary>The screen rectangle round a part's box (its eight corners, as posed).</summary>
    private static ScreenRectangle ScreenBox(Camera camera, MeshDrawer part)
    {
        var b = part.Mesh!.LocalBounds;
        var world = part.Transform.WorldMatrix;
        // Starting from inverted extremes lets the first corner set all four edges.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick Min or Max per axis: i = 5 (binary 101) gives Max.X,
            // Min.Y, Max.Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = camera.WorldToScreen(Vector3.Transform(corner, world));
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new ScreenRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// x = 10 is clear of one starting there.
    /// </summary>
    private static bool Overlap(ScreenRectangle a, ScreenRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
