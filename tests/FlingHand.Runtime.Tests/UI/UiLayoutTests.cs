/*
 * Tests how UI elements get their screen rectangles from anchors, pivot, offset and size, and how
 * hit tests, drawing lists and group alpha follow the tree. Each test builds a canvas in the
 * callback given to UiTestHost, keeps references to the elements it made there, and reads them
 * once the host exists. Without a given size the window is 540 by 960, where the canvas scale is
 * 0.5, so a canvas unit is half a pixel. Screen coordinates start at the bottom left.
 */
using System.Numerics;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Tests.UI;

public class UiLayoutTests
{
    // (window, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta) → expected screen rect in pixels.
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRectangle> Cases => new()
    {
        // Portrait 540×960: half the reference, scale 0.5.
        { 540, 960, new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(200, 100), new(430, 900, 100, 50) },
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(400, 200), new(170, 480, 200, 100) },
        { 540, 960, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(-80, 180), new(20, 20, 500, 90) },
        { 540, 960, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-100, -100), new(25, 25, 490, 910) },
        // Landscape 1280×720 (wider than 9:16): height decides, scale 0.375, the canvas is 3413 units wide.
        { 1280, 720, new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(200, 100), new(1197.5f, 675, 75, 37.5f) },
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(400, 200), new(565, 360, 150, 75) },
        { 1280, 720, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(-80, 180), new(15, 15, 1250, 67.5f) },
        // Tall 540×1200 (narrower than 9:16): width decides, scale 0.5, extra height goes to stretching anchors.
        { 540, 1200, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-100, -100), new(25, 25, 490, 1150) },
        { 540, 1200, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -36), new(1000, 140), new(20, 1112, 500, 70) },
    };

    /// <summary>
    /// In the first case the anchor is the top right corner, (540, 960). The offset of -20 units is
    /// -10 pixels and the size 100 by 50 pixels. As the pivot is the element's own top right
    /// corner, X is 540 - 10 - 100 = 430 and Y is 960 - 10 - 50 = 900. With stretched anchors the
    /// size is added to the anchored span: 1080 - 80 = 1000 units, or 500 pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ElementsLandWhereTheirAnchorsSay(int width, int height, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, ScreenRectangle expected)
    {
        UiRect? rect = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
            rect = root.CreateChild("E").AddComponent<UiRect>().Set(anchorMin, anchorMax, pivot, position, size)), width, height);

        AssertRect(expected, rect!.ScreenRect);
    }

    [Fact]
    public void ResizingTheWindowMovesAnchoredElements()
    {
        UiRect? corner = null;
        Canvas? canvas = null;
        using var ui = new UiTestHost(e => canvas = UiTestHost.SpawnCanvas(e, root =>
            corner = root.CreateChild("Corner").AddComponent<UiRect>()
                .Set(new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(200, 100))));
        AssertRect(new ScreenRectangle(430, 900, 100, 50), corner!.ScreenRect);

        ui.Resize(1280, 720);

        Assert.Equal(0.375f, canvas!.ScaleFactor, 4);
        // The canvas size is in units, not pixels: 1280 / 0.375 is about 3413.
        Assert.Equal(1280 / 0.375f, canvas.Size.X, 2);
        AssertRect(new ScreenRectangle(1197.5f, 675, 75, 37.5f), corner.ScreenRect);
        Assert.True(corner.ContainsScreenPoint(new Vector2(1270, 710)));
        // This point lies in the rectangle from before the resize, so a hit here would mean that
        // the old layout was still in use.
        Assert.False(corner.ContainsScreenPoint(new Vector2(520, 940)));
    }

    [Fact]
    public void ChildrenFollowTheirParentsRectAndScale()
    {
        UiRect? parent = null, child = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            parent = root.CreateUiChild("Panel", new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
            child = parent.Object.CreateChild("Fill").AddComponent<UiRect>().Stretch(20);
        }));
        // The panel is centred on (270, 480) and 200 by 100 pixels in size. The child's inset of
        // 20 units takes 10 pixels off each side.
        AssertRect(new ScreenRectangle(170, 430, 200, 100), parent!.ScreenRect);
        AssertRect(new ScreenRectangle(180, 440, 180, 80), child!.ScreenRect);

        // A scale on the panel's transform scales it and its children about its pivot (the centre).
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        ui.Driver.RunFrames(1);

        // The centre stays at (270, 480): the width doubles to 400, so X is 270 - 200 = 70, and
        // the height halves to 50, so Y is 480 - 25 = 455. The child's 180 by 80 becomes 360 by 40
        // about the same point.
        AssertRect(new ScreenRectangle(70, 455, 400, 50), parent.ScreenRect);
        AssertRect(new ScreenRectangle(90, 460, 360, 40), child.ScreenRect);
    }

    [Fact]
    public void LayoutIsFreshWithinTheFrameAfterAChange()
    {
        UiRect? rect = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => rect = UiTestHost.Box(root, "B", new(0, 0), new(100, 100))));
        Assert.True(rect!.ContainsScreenPoint(new Vector2(10, 10)));

        // No frame runs between this change and the checks, so the hit test itself must see the
        // new offset. 500 units are 250 pixels, which puts the box at 250 to 300 on both axes.
        rect.AnchorOffset = new Vector2(500, 500);

        Assert.False(rect.ContainsScreenPoint(new Vector2(10, 10)));
        Assert.True(rect.ContainsScreenPoint(new Vector2(260, 260)));
    }

    [Fact]
    public void HeadlessRunsLayOutWithoutAnythingToDraw()
    {
        UiRect? rect = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => rect = UiTestHost.Box(root, "B", Vector2.Zero, new(100, 100))));

        // No canvas overlay is registered for drawing here, yet the element still gets its
        // rectangle of 50 by 50 pixels.
        Assert.Empty(ui.Engine.Overlays.OfType<FlingHand.Runtime.UI.Drawing.UiCanvasOverlay>());
        Assert.Equal(new ScreenRectangle(0, 0, 50, 50), rect!.ScreenRect);
    }

    [Fact]
    public void InactiveElementsAreNeitherLaidOutNorHit()
    {
        UiRect? rect = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => rect = UiTestHost.Box(root, "B", new(0, 0), new(100, 100))));
        rect!.Object.SetEnabled(false);
        ui.Driver.RunFrames(1);

        Assert.False(rect.ContainsScreenPoint(new Vector2(10, 10)));
        // The element must also be missing from the canvas's list of graphics, not merely fail the
        // hit test.
        Assert.DoesNotContain(rect.GetComponent<UiImage>()!, UiCanvasRegistry.For(ui.Engine).Canvases[0].Graphics);
    }

    [Fact]
    public void ElementsOfADisabledCanvasAreNotHit()
    {
        UiRect? rect = null;
        Canvas? canvas = null;
        using var ui = new UiTestHost(e => canvas = UiTestHost.SpawnCanvas(e, root => rect = UiTestHost.Box(root, "B", new(0, 0), new(100, 100))));
        Assert.True(rect!.ContainsScreenPoint(new Vector2(10, 10)));

        // The element itself stays enabled; only its canvas is switched off. Both ways of asking,
        // the event system's raycast and the rectangle's own test, have to respect that.
        canvas!.Enabled = false;
        ui.Driver.RunFrames(1);

        Assert.Null(ui.Events.Raycast(new Vector2(10, 10)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(10, 10)));

        // Takes effect without another frame, as the next line asks at once.
        canvas.Enabled = true;
        Assert.True(rect.ContainsScreenPoint(new Vector2(10, 10)));
    }

    [Fact]
    public void UiGroupAlphasMultiplyDownTheTree()
    {
        UiImage? inner = null;
        UiGroup? outer = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            var panel = UiTestHost.Box(root, "Panel", Vector2.Zero, new(500, 500));
            outer = panel.Object.AddComponent<UiGroup>();
            outer.Alpha = 0.5f;
            var child = UiTestHost.Box(panel.Object, "Child", Vector2.Zero, new(100, 100));
            child.Object.AddComponent<UiGroup>().Alpha = 0.5f;
            inner = child.GetComponent<UiImage>();
            inner!.Color = new Vector4(1, 1, 1, 0.8f);
        }));

        // Outer group 0.5, inner group 0.5 and the image's own 0.8 multiply to 0.2.
        Assert.Equal(0.2f, inner!.DrawColor.W, 4);
        outer!.Alpha = 2; // clamped to 1
        ui.Driver.RunFrames(1);
        // With the outer alpha held at 1, the product is 1 * 0.5 * 0.8 = 0.4; an unclamped 2 would
        // have given 0.8.
        Assert.Equal(0.4f, inner.DrawColor.W, 4);
    }

    /// <summary>
    /// Compares each side with a tolerance of 0.01 pixels, since scaling by the canvas factor
    /// leaves small float errors.
    /// </summary>
    private static void AssertRect(ScreenRectangle expected, ScreenRectangle actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
