/*
 * Checks that the camera's conversions between world, screen and viewport points agree with one
 * another, in perspective and orthographic projection and for cameras that cover part of the
 * screen. MakeCamera builds a main camera inside a TestWorld, whose screen is 540 by 960 in the
 * expected numbers unless a test passes another size. Screen points are pixels from the bottom
 * left, with depth from the camera in Z. The last test covers how the engine finds its main and
 * interface cameras by tag.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The half height of 10 matters to the orthographic tests and the 60 degree angle to the
    /// perspective ones.
    /// </summary>
    private static Camera MakeCamera(TestWorld w, bool ortho, ViewportRect? viewport = null, Vector3? position = null, Vector3? euler = null)
    {
        var o = w.Spawn("Cam", position ?? Vector3.Zero, o =>
        {
            o.Tag = Camera.MainTag;
            if (euler is { } e) o.Transform.EulerDegrees = e;
        });
        var cam = o.AddComponent(new Camera { Orthographic = ortho, OrthographicHalfHeight = 10, FieldOfView = 60 });
        if (viewport is { } v) cam.Viewport = v;
        return cam;
    }

    /// <summary>
    /// The last column is the viewport's lower edge; the test makes its height 1 minus 1.5 times
    /// that. For 0.3 this gives 0.55, or pixels 288 to 816 of 960, so the rows with y at 3 and 900
    /// lie outside the viewport and must convert without being clamped.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> RoundTrips => new()
    {
        { false, 270, 480, 5, 0 },
        { false, 10, 950, 12.5f, 0 },
        { false, 530, 3, 0.5f, 0.3f },
        { true, 270, 480, 10, 0 },
        { true, 40, 900, 3, 0.3f },
    };

    [Theory, MemberData(nameof(RoundTrips))]
    public void ScreenToWorld_ThenBack_GivesTheSamePixelAndDepth(bool ortho, float x, float y, float depth, float viewportY)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, ortho, new ViewportRect(0, viewportY, 1, 1 - viewportY * 1.5f), new Vector3(1, 2, -5), new Vector3(20, 30, 0));
        var world = cam.ScreenToWorld(new Vector3(x, y, depth));
        var back = cam.WorldToScreen(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void WorldToScreen_PutsRightAndUpOfTheCameraToTheRightAndTopOfTheScreen()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, false);
        var center = cam.WorldToScreen(new Vector3(0, 0, 10));
        var right = cam.WorldToScreen(new Vector3(1, 0, 10));
        var up = cam.WorldToScreen(new Vector3(0, 1, 10));
        Assert.Equal(new Vector3(270, 480, 10), center);
        Assert.True(right.X > center.X + 10, $"+x should be right of centre: {right}");
        Assert.True(up.Y > center.Y + 10, $"+y should be above centre (origin bottom-left): {up}");
    }

    [Fact]
    public void WorldToScreen_MatchesTheFieldOfView()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, false);
        // At 60° vertical, a point tan(30°)·d above the axis sits on the top edge.
        var top = cam.WorldToScreen(new Vector3(0, MathF.Tan(MathF.PI / 6) * 4, 4));
        Assert.Equal(960, top.Y, 2);
    }

    /// <summary>
    /// Width follows from the half height and the screen's shape: 10 × 540 / 960 = 5.625, so pixel
    /// column 0 is at X = -5.625. Depths 1 and 50 give the same height because nothing shrinks with
    /// distance.
    /// </summary>
    [Fact]
    public void Orthographic_TopEdgeIsSizeAboveTheAxisAtAnyDepth()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, true);
        Assert.Equal(10, cam.ScreenToWorld(new Vector3(270, 960, 1)).Y, 3);
        Assert.Equal(10, cam.ScreenToWorld(new Vector3(270, 960, 50)).Y, 3);
        Assert.Equal(-10 * 540f / 960f, cam.ScreenToWorld(new Vector3(0, 0, 10)).X, 3);
    }

    /// <summary>
    /// The camera is raised and pitched so that a ray built in the wrong space would miss the
    /// pixel. One point 20 units along is projected back to check the direction.
    /// </summary>
    [Fact]
    public void RayThroughScreen_StartsOnTheNearPlaneAndPassesThroughThePixel()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, false, position: new Vector3(0, 2, -5), euler: new Vector3(15, 0, 0));
        var ray = cam.RayThroughScreen(new Vector2(400, 700));
        Assert.Equal(cam.NearClip, cam.WorldToScreen(ray.Origin).Z, 3);
        var far = cam.WorldToScreen(ray.PointAt(20));
        Assert.Equal(400, far.X, 1);
        Assert.Equal(700, far.Y, 1);

        // Switching projection on the same camera must take effect at once. An orthographic ray
        // follows the camera's forward axis even for a pixel near the corner.
        cam.Orthographic = true;
        var oray = cam.RayThroughScreen(new Vector2(10, 10));
        Assert.Equal(cam.Transform.Forward.Z, oray.Direction.Z, 4);
    }

    [Fact]
    public void Viewport_LetterboxedCameraMapsItsRectOnly()
    {
        using var w = new TestWorld(1080, 1920);
        // The portrait 16:9 fit: full width, height 0.31640625, centred.
        const float h = 0.31640625f;
        // The strip is 607.5 pixels high, from 656.25 to 1263.75, so its aspect is 1080 / 607.5,
        // about 1.78. Its centre stays at 960, and viewport height 1 means the strip's top, not
        // the screen's.
        var cam = MakeCamera(w, false, new ViewportRect(0, (1 - h) / 2, 1, h));
        var c = cam.WorldToScreen(new Vector3(0, 0, 10));
        Assert.Equal(960, c.Y, 2);
        Assert.Equal(1080f / (1920 * h), cam.Aspect, 3);
        var top = cam.ViewportToWorld(new Vector3(0.5f, 1, 10));
        Assert.Equal(1920 * ((1 - h) / 2 + h), cam.WorldToScreen(top).Y, 1);
    }

    [Fact]
    public void Cameras_FindsMainAndInterfaceByTag_SkippingDisabledOnes()
    {
        using var w = new TestWorld();
        Assert.Null(w.Engine.Cameras().Main);
        var main = MakeCamera(w, false);
        var ui = w.Spawn("UI", default, o => o.Tag = Camera.InterfaceTag).AddComponent(new Camera { Orthographic = true });
        Assert.Same(main, w.Engine.Cameras().Main);
        Assert.Same(ui, w.Engine.Cameras().Interface);
        main.Enabled = false;
        Assert.Null(w.Engine.Cameras().Main);
        // The camera is enabled again first, so that the final null comes from its destruction and
        // not from the disabled flag. A frame is run before the lookup.
        main.Enabled = true;
        main.Object.Destroy();
        w.Host.RunFrame();
        Assert.Null(w.Engine.Cameras().Main);
    }
}
