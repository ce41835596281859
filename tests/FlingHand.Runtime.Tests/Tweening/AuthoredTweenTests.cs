/*
 * Tests the tween components that are configured as data on an object: TweenAnimation, which moves
 * or turns its own object, and TweenPath, which sends another transform along its waypoints.
 * MotionHost advances time in frames of 0.05 s, so the waits run a little past a tween's duration
 * to include its last frame.
 */
using System.Numerics;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.Tests.Tweening;

public class AuthoredTweenTests
{
    [Fact]
    public void PreparedTweenAnimation_WaitsForPlay_ThenRaisesCompleted()
    {
        using var h = new MotionHost();
        var lid = h.Spawn("Lid");
        var anim = lid.AddComponent(new TweenAnimation
        {
            Property = TweenProperty.LocalRotate, EndValue = new Vector3(-110, 0, 0), Duration = 0.5f, AutoPlay = false,
        });
        int completed = 0;
        anim.Completed.Subscribe(() => completed++);
        // Twice the duration passes, so an unchanged rotation shows that the animation really
        // waits for Play.
        h.Seconds(1);
        Assert.Equal(Quaternion.Identity, lid.Transform.LocalRotation);

        anim.Play();
        h.Seconds(0.6);
        // The angle between two rotations has no sign, so a turn of -110 degrees reads as 110.
        Assert.Equal(110f, FlingHand.Runtime.Core.MathUtil.AngleBetween(Quaternion.Identity, lid.Transform.LocalRotation), 1);
        Assert.Equal(1, completed);

        anim.Restart();
        h.Seconds(0.6);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void TweenAnimation_DiesWithItsComponent_AndPausesWithItsObject()
    {
        using var h = new MotionHost();
        var heli = h.Spawn("Heli");
        var anim = heli.AddComponent(new TweenAnimation { Property = TweenProperty.Move, EndValue = new Vector3(0, 5, 0), Duration = 2f });
        // The animation starts by itself within this frame but has not moved the object yet, which
        // is why the height is exactly 0 after the pause.
        h.Frames(1);
        Assert.Equal(1, h.Engine.Tweens().PauseTarget(heli)); // a tween of one of its components counts
        h.Seconds(1);
        Assert.Equal(0f, heli.Transform.Position.Y);
        h.Engine.Tweens().PlayTarget(heli);
        h.Seconds(0.5);
        Assert.True(heli.Transform.Position.Y > 0f);

        anim.Destroy();
        h.Frames(1); // components go at the end of the frame
        float y = heli.Transform.Position.Y;
        h.Seconds(1);
        Assert.Equal(y, heli.Transform.Position.Y);
        Assert.Equal(0, h.Engine.Tweens().ActiveCount);
    }

    [Fact]
    public void TweenPath_SendsAnObjectAlongItsLocalWaypointsAtItsSpeed()
    {
        using var h = new MotionHost();
        var shooter = h.Spawn("Shooter");
        shooter.Transform.Position = new Vector3(10, 0, 0);
        var path = shooter.AddComponent(new TweenPath
        {
            Waypoints = { new Vector3(0, 0, 2), new Vector3(0, 0, 4) }, Duration = 4f, LocalWaypoints = true,
        });
        var crate = h.Spawn("Crate");
        crate.Transform.Position = shooter.Transform.Position;
        // With speedBased, the Duration of 4 is read as units per second.
        var tween = path.Send(crate.Transform, speedBased: true)!;
        h.Frames(1);
        Assert.Equal(1f, tween.Duration, 3); // 4 units at 4 units per second
        h.Seconds(1.1);
        // Local waypoints are offset by the shooter's position: (0, 0, 4) from (10, 0, 0) gives
        // (10, 0, 4).
        Assert.True(Vector3.Distance(new Vector3(10, 0, 4), crate.Transform.Position) < 1e-4f);
        // Without waypoints there is nothing to follow, and Send gives null.
        Assert.Null(shooter.AddComponent(new TweenPath()).Send(crate.Transform));
    }
}
