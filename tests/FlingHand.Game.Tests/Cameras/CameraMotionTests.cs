/*
 * Checks the camera components: the lean toward the finger, shakes, following a target, the fixed
 * picture shape and objects that keep their apparent size. Shift and ViewportFor are tested as
 * plain calculations. The other tests run frames in a PlayHarness level or a bare ScreenTestGame
 * whose callback builds the scene, then compare transforms with values noted at rest or worked out
 * by hand. At 60 frames a second, the frame counts decide which moment of a movement is examined.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.Visuals;
using FlingHand.Game.Visuals.Cameras;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Cameras;

public class CameraMotionTests
{
    private const string FarEnemy = """{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 30], "fields": { "runSpeed": 0 } } ] }""";

    /// <summary>
    /// The dot product gives the cosine of half the angle, hence the factor 2: a dot of 0.7071
    /// means 90°. The absolute value is needed because q and -q are the same rotation, and the
    /// clamp because rounding above 1 would make Acos return NaN.
    /// </summary>
    private static float DegreesBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The expected shift is the finger's distance from the centre divided by the full side, and
    /// zero up to half of the half side. For y 1680 the distance is 720, more than 480, and 720 /
    /// 1920 = 0.375. For x 810 it is 270, exactly half of 540, so it gives 0.
    /// </summary>
    [Theory]
    // The design's numbers on a 1080 × 1920 screen: finger → look point shift.
    [InlineData(540, 1920, 0, 0.5f)]
    [InlineData(540, 1400, 0, 0)]      // dy 440 is inside half of 960
    [InlineData(540, 960, 0, 0)]
    [InlineData(0, 960, -0.5f, 0)]
    [InlineData(1080, 0, 0.5f, -0.5f)]
    [InlineData(810, 1680, 0, 0.375f)] // x just at the dead zone's edge moves nothing
    [InlineData(2000, 5000, 0.5f, 0.5f)] // outside the window: no more than the edge
    public void Shift_MovesTheLookPointOnlyOutsideTheDeadZone(float x, float y, float sx, float sy)
    {
        var s = SlightlyLookCamera.Shift(new Vector2(x, y), 1080, 1920, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Assert.Equal(sx, s.X, 4);
        Assert.Equal(sy, s.Y, 4);
    }

    [Fact]
    public void LookCamera_LeansTowardTheFingerAndComesBackToRestWhenItLifts()
    {
        using var h = PlayHarness.WithLevel(FarEnemy);
        var cam = h.Camera.Transform;
        var look = cam.Owner.GetComponent<SlightlyLookCamera>()!;
        var rest = cam.Rotation;
        var restTarget = look.Target!.Position;

        h.StartPlaying();
        // On this screen the finger is 260 of 540 right of the centre and 470 of 960 above it,
        // shifts of about 0.48 and 0.49, which is why 0.4 is a fair lower limit below.
        h.Game.Driver.Press(new Vector2(530, 950)); // top-right corner of 540 × 960
        h.RunSeconds(1.5f);
        Assert.True(look.Target.Position.X > restTarget.X + 0.4f);
        Assert.True(look.Target.Position.Y > restTarget.Y + 0.4f);
        Assert.True(DegreesBetween(rest, cam.Rotation) > 0.5f, "the camera did not lean");
        Assert.True(cam.Forward.Y > (Vector3.Transform(Vector3.UnitZ, rest)).Y, "the camera did not look up");

        h.Game.Driver.Release();
        h.RunSeconds(0.1f);
        // The look point is back exactly within 0.1 s, while the camera's rotation eases after it
        // and is given 6 s to come within 0.02°.
        Assert.Equal(restTarget, look.Target.Position);
        h.RunSeconds(6f);
        Assert.True(DegreesBetween(rest, cam.Rotation) < 0.02f, $"still {DegreesBetween(rest, cam.Rotation)}° off rest");
    }

    [Fact]
    public void Shake_ARigSwitchedOffMidShakeIsBackAtRestAndShakesAgainLater()
    {
        using var h = PlayHarness.WithLevel(FarEnemy);
        var shake = h.Engine.Objects.FindComponent<CameraShake>()!;
        var rest = shake.Transform.LocalPosition;
        shake.ShakeOnce(1f, 0.3f);
        h.Game.Driver.RunFrames(5);
        Assert.NotEqual(rest, shake.Transform.LocalPosition);
        shake.Object.SetEnabled(false);
        // Checked with no frame in between: switching the rig off must itself restore the
        // position, since a disabled object gets no further updates.
        Assert.Equal(rest, shake.Transform.LocalPosition);
        shake.Object.SetEnabled(true);
        h.Game.Driver.RunFrames(5);
        // Switching the rig on again must not resume the interrupted shake; only a new ShakeOnce
        // may move it.
        Assert.Equal(rest, shake.Transform.LocalPosition);

        shake.ShakeOnce(0.1f, 0.3f);
        h.Game.Driver.RunFrames(3);
        Assert.NotEqual(rest, shake.Transform.LocalPosition);
        h.Game.Driver.RunFrames(30);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void Explosion_ShakesTheViewAndLeavesItAtRest()
    {
        using var h = PlayHarness.WithLevel(FarEnemy);
        h.StartPlaying();
        var rig = h.Engine.Objects.FindComponent<CameraShake>()!.Transform;
        var rest = rig.LocalPosition;
        var content = GameSession.Of(h.Engine).Content;
        h.Engine.Spawn(content.Templates.Find("Explosion")!, new Vector3(0, 0.5f, 12), Quaternion.Identity);
        bool shook = false;
        // The rig is sampled after every frame, because a single look could fall before the shake,
        // after it or on a moment at rest. The 40 frames, about 0.67 s, must also be enough for it
        // to end.
        for (int i = 0; i < 40; i++)
        {
            h.Game.Driver.RunFrames(1);
            shook |= rig.LocalPosition != rest;
        }
        Assert.True(shook, "no shake");
        Assert.Equal(rest, rig.LocalPosition);
    }

    [Fact]
    public void Follow_KeepsItsOffsetWithALagAndAFixedHeightWhenLocked()
    {
        SimpleCameraFollow follow = null!, locked = null!;
        Transform target = null!;
        using var g = new ScreenTestGame(e =>
        {
            target = e.Spawn(new SceneObject("Target")).Transform;
            var a = new SceneObject("Follower");
            a.Transform.LocalPosition = new Vector3(0, 2, -5);
            follow = a.AddComponent(new SimpleCameraFollow { target = target });
            e.Spawn(a);
            var b = new SceneObject("Locked");
            b.Transform.LocalPosition = new Vector3(0, 3, -5);
            locked = b.AddComponent(new SimpleCameraFollow { target = target, lockY = true });
            e.Spawn(b);
        }, withServices: false, withFacade: false);
        // The followers run two frames with the target still at the origin, so their starting
        // places are their offsets from it.
        g.Frames(2);
        target.Position = new Vector3(4, 6, 10);
        g.Frames(6); // 0.1 s: well behind
        // After six frames the follower must have set off but still be well short of x 4.
        Assert.InRange(follow.Transform.Position.X, 0.3f, 3.5f);
        float lastX = 0;
        for (int i = 0; i < 120; i++)
        {
            g.Frames(1);
            // Each frame may only bring it closer to the goal and never beyond; the small
            // tolerances allow for float rounding.
            Assert.True(follow.Transform.Position.X <= 4f + 1e-4f, "overshot the goal");
            Assert.True(follow.Transform.Position.X >= lastX - 1e-5f);
            lastX = follow.Transform.Position.X;
        }
        // The goal is the target's new place plus the starting offset: (4, 6, 10) + (0, 2, -5) =
        // (4, 8, 5). The locked follower keeps its own height of 3 and ignores the target's rise
        // to 6.
        Assert.True(Vector3.Distance(new Vector3(4, 8, 5), follow.Transform.Position) < 0.01f);
        Assert.Equal(3f, locked.Transform.Position.Y);
        Assert.Equal(4f, locked.Transform.Position.X, 2);
    }

    /// <summary>
    /// A 16:9 picture 1080 wide is 607.5 high, and 607.5 / 1920 = 0.31640625; half of the rest,
    /// 0.341796875, is the bar below it. On 2560 × 1080 the height limits instead: 1920 / 2560 =
    /// 0.75, with 0.125 at each side.
    /// </summary>
    [Theory]
    // width, height → viewport x, y, width, height
    [InlineData(1080, 1920, 0, 0.341796875f, 1, 0.31640625f)]
    [InlineData(1920, 1080, 0, 0, 1, 1)]
    [InlineData(1280, 720, 0, 0, 1, 1)]
    [InlineData(2560, 1080, 0.125f, 0, 0.75f, 1)]
    [InlineData(1440, 1080, 0, 0.125f, 1, 0.75f)]
    public void ForceAspectRatio_FitsA16By9PictureWithBars(int width, int height, float x, float y, float w, float hh)
    {
        var v = ForceAspectRatio.ViewportFor(width, height);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        Assert.Equal(w, v.Width, 5);
        Assert.Equal(hh, v.Height, 5);
    }

    [Fact]
    public void ForceAspectRatio_SetsItsOwnCamerasViewportAtStart()
    {
        Camera cam = null!;
        using var g = new ScreenTestGame(e =>
        {
            var o = new SceneObject("Cam");
            cam = o.AddComponent(new Camera());
            o.AddComponent<ForceAspectRatio>();
            e.Spawn(o);
        }, width: 1080, height: 1920, withServices: false, withFacade: false);
        g.Frames(2);
        Assert.Equal(new ViewportRect(0, (1 - 0.31640625f) / 2, 1, 0.31640625f), cam.Viewport);
    }

    [Fact]
    public void NoScale_KeepsTheApparentSizeOfItsObject()
    {
        Camera ortho = null!, persp = null!;
        NoScaleOrthographic flat = null!;
        NoScalePerspective deep = null!;
        using var g = new ScreenTestGame(e =>
        {
            // The main tag is how the flat object gets its camera, since the test never assigns
            // one; the deep object is given the perspective camera directly.
            var c = new SceneObject("Main") { Tag = Camera.MainTag };
            ortho = c.AddComponent(new Camera { Orthographic = true, OrthographicHalfHeight = 5 });
            e.Spawn(c);
            var p = new SceneObject("Persp");
            persp = p.AddComponent(new Camera());
            e.Spawn(p);
            flat = e.Spawn(new SceneObject("Flat")).AddComponent<NoScaleOrthographic>();
            var d = new SceneObject("Deep");
            d.Transform.LocalPosition = new Vector3(0, 0, 30);
            deep = d.AddComponent(new NoScalePerspective { mainCamera = persp });
            e.Spawn(d);
        }, withServices: false, withFacade: false);
        g.Frames(2);
        Assert.Same(ortho, flat.mainCamera);
        // The flat scale is the camera's half height over 10, so 5 gives 0.5 and 12 gives 1.2. The
        // deep scale is the distance to its camera over 10, so 30 gives 3 and 8 gives 0.8.
        Assert.Equal(new Vector3(0.5f), flat.Transform.LocalScale);
        Assert.Equal(new Vector3(3f), deep.Transform.LocalScale);
        ortho.OrthographicHalfHeight = 12;
        deep.Transform.Position = new Vector3(0, 0, 8);
        // One frame must be enough to pick up both changes, so the scale can't be worked out only
        // at the start.
        g.Frames(1);
        Assert.Equal(new Vector3(1.2f), flat.Transform.LocalScale);
        Assert.Equal(0.8f, deep.Transform.LocalScale.X, 4);
    }
}
