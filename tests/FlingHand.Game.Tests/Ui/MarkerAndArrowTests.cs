/*
 * Runs the warning marker and the tutorial arrow in a headless ScreenTestGame and checks where
 * they float, how long they stay and what ends them. The two factories, Marker and Arrow, spawn
 * the pointer and its target inside the build callback, so the captured locals are filled only
 * because the constructor builds the scene before it returns. Each test then owns the returned
 * game and must dispose it. Nothing moves or times out by itself: the tests step the clock with
 * Frames and Seconds between assertions.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Ui;

public class MarkerAndArrowTests
{
    private static readonly Rgba Red = new(1, 0, 0, 1);

    private static (ScreenTestGame game, InGameUIMarker marker, Transform target) Marker()
    {
        InGameUIMarker? marker = null;
        Transform? target = null;
        var game = new ScreenTestGame(e =>
        {
            target = e.Spawn(new SceneObject("Shooter")).Transform;
            target.Position = new Vector3(1, 2, 3);
            var o = new SceneObject("Marker");
            o.AddComponent<ShapeGroup>().Tint = Red;
            marker = o.AddComponent<InGameUIMarker>();
            marker.target = target;
            marker.offset = new Vector3(0, 1, 0);
            e.Spawn(o);
            // Hidden once it has been spawned, so that a visible marker in a test can only be the
            // work of Warn.
            o.SetEnabled(false);
        });
        return (game, marker!, target!);
    }

    [Fact]
    public void Warn_ShowsTheMarkerOverItsTargetForOneAndAHalfSecondsAfterTheLatestWarning()
    {
        var (game, marker, target) = Marker();
        using var _ = game;
        marker.Warn();
        game.Frames(1);
        Assert.True(marker.Object.EnabledSelf);
        Assert.Equal(new Vector3(1, 3, 3), marker.Transform.Position);
        // Moving the target while the warning runs shows that the position is followed, not taken
        // once: (-2, 0, 5) plus the offset (0, 1, 0) gives (-2, 1, 5).
        target.Position = new Vector3(-2, 0, 5);
        game.Seconds(1f);
        Assert.Equal(new Vector3(-2, 1, 5), marker.Transform.Position);

        // About one second into the first warning. 1.4 s later the first would have ended, so
        // still being visible proves the restart; 0.2 s more makes 1.6 s, past the limit of 1.5 s.
        marker.Warn();
        game.Seconds(1.4f);
        Assert.True(marker.Object.EnabledSelf);
        game.Seconds(0.2f);
        Assert.False(marker.Object.EnabledSelf);
    }

    [Fact]
    public void Blink_AlternatesTheTintAndTheResetRestoresTheStartColour()
    {
        var (game, marker, _) = Marker();
        using var __ = game;
        marker.blinkRate = 0.25f;
        marker.Warn();
        marker.toggleBlink();
        var group = marker.shapeGroup!;
        Assert.Equal(Red, marker.startColor);
        Assert.Equal(1f, group.Tint.A);
        // Steps just over the 0.25 s rate: alpha is 0 after 0.26 s and back to 1 after 0.51 s.
        game.Seconds(0.26f);
        Assert.Equal(0f, group.Tint.A);
        game.Seconds(0.25f);
        Assert.Equal(1f, group.Tint.A);

        // The reset ends the blink: no pending toggle repaints the hidden marker for its next warning.
        game.Seconds(1.1f);
        Assert.False(marker.Object.EnabledSelf);
        // Two blink periods long, so a toggle left pending after the reset would have changed the
        // tint by now.
        game.Seconds(0.5f);
        Assert.Equal(Red, group.Tint);
        Assert.False(group.Enabled);
    }

    private static (ScreenTestGame game, TutorialArrow arrow, Grabbable target) Arrow(int levelIndex)
    {
        TutorialArrow? arrow = null;
        Grabbable? target = null;
        var store = SettingsStore.InMemory();
        // Must be stored before the game is built, since the arrow decides by level index as soon
        // as it runs.
        store.SetInt(StoredKeys.LevelIndex, levelIndex);
        var game = new ScreenTestGame(e =>
        {
            var body = new SceneObject("Crate");
            body.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            target = body.AddComponent<Grabbable>();
            e.Spawn(body);
            body.Transform.Position = new Vector3(0, 1, 4);
            var o = new SceneObject("Arrow");
            arrow = o.AddComponent<TutorialArrow>();
            arrow.target = target;
            arrow.offset = new Vector3(0.5f, 0, 0);
            e.Spawn(o);
        }, store);
        return (game, arrow!, target!);
    }

    [Fact]
    public void Arrow_FloatsAboveItsTargetUntilTheTargetIsGrabbed()
    {
        var (game, arrow, target) = Arrow(5);
        using var _ = game;
        game.Frames(1);
        // The root of 3 equals half the diagonal of the 2-unit cube, so the arrow clears the crate
        // however it is turned: 1 + 1.732 + 0.65 puts it at a height of about 3.38.
        float lift = MathF.Sqrt(3) + 0.65f;
        var expected = new Vector3(0.5f, 1 + lift, 4);
        Assert.True(Vector3.Distance(expected, arrow.Transform.Position) < 1e-4f, $"arrow at {arrow.Transform.Position}");
        target.isGrabbed = true;
        game.Frames(2);
        Assert.True(arrow.IsDestroyed);
    }

    [Fact]
    public void Arrow_PastTheSixthLevelIsRemovedAtOnce()
    {
        var (game, arrow, _) = Arrow(6);
        using var __ = game;
        game.Frames(2);
        Assert.True(arrow.IsDestroyed);
        Assert.Equal(1, game.LogCount("Tutorial arrow not shown because level index over 5"));
    }
}
