/*
 * Checks PlayBot.VisiblePoint, which finds a screen point where a touch reaches an object that may
 * be partly covered. One test half hides an enemy behind a crate and presses the returned point to
 * see that the hand takes the enemy. The other hides it completely and expects null.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Tests.Bot;

public class BotTargetingTests
{
    [Fact]
    public void EnemyBehindACrate_IsTouchedWhereItShows_AndGrabbed()
    {
        using var h = PlayHarness.WithLevel("""
            { "objects": [
              { "template": "Crate", "position": [0, 0.8, 3.2], "scale": [1, 1.6, 1] },
              { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } } ] }
            """);
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        // The crate hides the enemy's middle from the camera.
        Assert.True(h.Engine.Physics.Raycast(h.Camera.RayThroughScreen(h.ScreenOf(enemy.Transform.Position)), out var hit, 5000f));
        // A hit may have no body, in which case the collider's own object is named. This check
        // proves the setup: if the middle were in view, the test would pass without any search for
        // a visible part.
        Assert.Equal("Crate", (hit.Body?.Object ?? hit.Collider.Object).Name);

        var screen = new Vector2(h.Engine.Screen.Width, h.Engine.Screen.Height);
        var point = PlayBot.VisiblePoint(h.Engine, h.Camera, enemy.Object, screen);
        Assert.NotNull(point);
        h.Game.Driver.Press(point!.Value);
        h.Game.Driver.RunFrames(2);
        Assert.Same(enemy.Object, h.Gun.target);
    }

    [Fact]
    public void EnemyHiddenWhole_HasNoTouchPoint()
    {
        // Compared with the crate above, this one is larger and closer, 3 by 3 at z 1.5, so no
        // part of the enemy shows. Nothing is pressed, so play need not start.
        using var h = PlayHarness.WithLevel("""
            { "objects": [
              { "template": "Crate", "position": [0, 1.5, 1.5], "scale": [3, 3, 1] },
              { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } } ] }
            """);
        var enemy = h.All<Enemy>().Single();
        var screen = new Vector2(h.Engine.Screen.Width, h.Engine.Screen.Height);
        Assert.Null(PlayBot.VisiblePoint(h.Engine, h.Camera, enemy.Object, screen));
    }
}
