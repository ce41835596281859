/*
 * Checks where a ScreenAnchor puts its object, measured in world units from the edges of the
 * interface camera's view. A test spawns that camera and its anchors in the ScreenTestGame
 * callback, runs frames so the anchors can act, then compares positions with ones worked out from
 * the window's shape. The view is 20 units high at any window size, so only its width in units
 * follows the shape. One test instead starts the real Main scene through GameHarness, and another
 * lets a TimerUI change its anchor's distance.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI;
using FlingHand.Game.Visuals.Cameras;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Cameras;

public class ScreenAnchorTests
{
    /// <summary>The interface camera as the main scene has it: orthographic, 10 units half height, at x 1000 looking along +z.</summary>
    private static Camera InterfaceCamera(Engine e)
    {
        var o = new SceneObject("UICamera") { Tag = Camera.InterfaceTag };
        o.Transform.LocalPosition = new Vector3(1000, 0, -10);
        var cam = o.AddComponent(new Camera { Orthographic = true, OrthographicHalfHeight = 10 });
        e.Spawn(o);
        return cam;
    }

    private static ScreenAnchor Anchored(Engine e, ScreenAnchor anchor, Vector3 at = default)
    {
        // Position and anchor are both in place before the spawn, so the object enters the engine
        // complete. An axis with no distance set is expected to keep its value from this position.
        var o = new SceneObject("Anchored");
        o.Transform.LocalPosition = at;
        o.AddComponent(anchor);
        e.Spawn(o);
        return anchor;
    }

    /// <summary>
    /// Half widths in units are 5.625, 5.625 and about 17.78: one portrait shape at two pixel
    /// sizes, then a landscape one.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Corners_SitTheirDistanceInFromTheEdges(int width, int height)
    {
        ScreenAnchor topRight = null!, bottomLeft = null!, centre = null!;
        Camera cam = null!;
        using var g = new ScreenTestGame(e =>
        {
            cam = InterfaceCamera(e);
            topRight = Anchored(e, new ScreenAnchor { top = 1, right = 1 }, new Vector3(0, 0, 0.5f));
            bottomLeft = Anchored(e, new ScreenAnchor { bottom = 2, left = 0.5f });
            centre = Anchored(e, new ScreenAnchor { verticalCenter = 1 }, new Vector3(1003, 0, 0));
        }, width: width, height: height, withServices: false, withFacade: false);
        g.Frames(2);
        // Half height times aspect: 540 by 960 gives 5.625, so the right edge is at X 1005.625 and
        // one unit in is 1004.625.
        float halfWidth = 10f * width / height;
        Assert.Equal(new Vector3(1000 + halfWidth - 1, 9, 0.5f), topRight.Transform.Position);
        Assert.Equal(new Vector3(1000 - halfWidth + 0.5f, -8, 0), bottomLeft.Transform.Position);
        // A verticalCenter of 1 comes out at Y 4 although the view's middle is Y 0, so it is no
        // plain offset from the middle. X stays 1003 because no side is set.
        Assert.Equal(new Vector3(1003, 4, 0), centre.Transform.Position);
        Assert.Same(cam, topRight.viewCamera);
        // Measured on the screen: one unit in is a twentieth of the height, in pixels.
        var px = cam.WorldToScreen(topRight.Transform.Position);
        // At 540 by 960 a unit is 48 px, which gives 492 and 912; screen Y grows upwards.
        Assert.Equal(width - height / 20f, px.X, 2);
        Assert.Equal(height - height / 20f, px.Y, 2);
    }

    /// <summary>
    /// With all distances set at once, top also beats verticalCenter: Y is 10 - 1 = 9. The default
    /// window's half width is 5.625, so left gives X 995.375.
    /// </summary>
    [Fact]
    public void TopWinsOverBottom_AndLeftOverRight()
    {
        ScreenAnchor both = null!;
        using var g = new ScreenTestGame(e =>
        {
            InterfaceCamera(e);
            both = Anchored(e, new ScreenAnchor { top = 1, bottom = 1, left = 1, right = 1, verticalCenter = 3 });
        }, withServices: false, withFacade: false);
        g.Frames(2);
        Assert.Equal(9f, both.Transform.Position.Y, 4);
        Assert.Equal(1000 - 5.625f + 1, both.Transform.Position.X, 4);
    }

    [Fact]
    public void AWindowResizedInPlay_MovesTheAnchorWithTheEdge()
    {
        ScreenAnchor anchor = null!;
        using var g = new ScreenTestGame(e =>
        {
            InterfaceCamera(e);
            anchor = Anchored(e, new ScreenAnchor { right = 1 });
        }, withServices: false, withFacade: false);
        g.Frames(2);
        Assert.Equal(1004.625f, anchor.Transform.Position.X, 4);
        g.Engine.Screen.Width = 1280;
        g.Engine.Screen.Height = 720;
        g.Frames(1);
        // The right edge moves from 5.625 to about 17.78 units off the middle, and a single frame
        // after the resize must be enough to follow it.
        Assert.Equal(1000 + 10 * 1280 / 720f - 1, anchor.Transform.Position.X, 3);
    }

    [Fact]
    public void LookAtCamera_FacesTheViewCamera()
    {
        ScreenAnchor anchor = null!;
        using var g = new ScreenTestGame(e =>
        {
            InterfaceCamera(e);
            anchor = Anchored(e, new ScreenAnchor { top = 1, lookAtCamera = true }, new Vector3(1000, 0, 0));
        }, withServices: false, withFacade: false);
        g.Frames(2);
        // The direction is taken from where the anchor ended up, Y 9, not from where it was
        // spawned, Y 0. The dot product limit allows under one degree of error.
        var toCamera = Vector3.Normalize(new Vector3(1000, 0, -10) - anchor.Transform.Position);
        Assert.True(Vector3.Dot(anchor.Transform.Forward, toCamera) > 0.9999f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void MainScene_TheSecretCornerButtonStaysInTheTopLeftCorner(int width, int height)
    {
        using var h = GameHarness.Start(GameScenes.CreateRegistry(), "Main");
        // The window is resized after the scene has started, so the button has to follow within
        // the three frames.
        h.Engine.Screen.Width = width;
        h.Engine.Screen.Height = height;
        h.Driver.RunFrames(3);
        var button = h.Engine.Objects.FindComponent<SecretDebugButton>()!;
        var cam = h.Engine.Cameras().Interface!;
        var px = cam.WorldToScreen(button.Transform.Position);
        float unit = height / 20f; // pixels per world unit of the interface camera
        // At 540 by 960 a unit is 48 px, so the button's origin belongs 25.2 px from the left and
        // 24 px below the top, at Y 936.
        Assert.Equal(0.525f * unit, px.X, 1);
        Assert.Equal(height - 0.5f * unit, px.Y, 1);
    }

    [Theory]
    // width, height → the time bar's top moved for the wide screen
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 720, true)]
    public void TimeBar_MovesItsTopOnWideScreens(int width, int height, bool moved)
    {
        ScreenAnchor anchor = null!;
        TimerUI timer = null!;
        using var g = new ScreenTestGame(e =>
        {
            InterfaceCamera(e);
            var o = new SceneObject("TimeBar");
            o.AddComponent(new RectShape());
            anchor = o.AddComponent(new ScreenAnchor { top = 2 });
            timer = o.AddComponent<TimerUI>();
            e.Spawn(o);
        }, width: width, height: height);
        g.Frames(2);
        // The timer writes the new distance into the anchor itself, so the bar's place follows
        // from anchor.top in both cases.
        Assert.Equal(moved ? TimerUI.WideScreenTop : 2f, anchor.top);
        Assert.Equal(10 - anchor.top, anchor.Transform.Position.Y, 4);
        timer.Activate();
        // Activating the timer must leave the distance as it is, so a wide screen's shift is not
        // applied a second time.
        Assert.Equal(moved ? TimerUI.WideScreenTop : 2f, anchor.top);
    }
}
