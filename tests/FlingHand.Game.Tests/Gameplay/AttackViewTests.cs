/*
 * Lets one enemy walk up to the player and strike, measuring after every frame how near the camera
 * comes to the enemy's meshes. The run has two stages that share one running minimum: up to the
 * fail state, then 180 frames beyond it. Along the way it records whether a warning showed while
 * the player was alive and whether the knocked-down message showed afterwards.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Gameplay;

/// <summary>An enemy that reaches the player is seen striking; the camera never ends up inside it.</summary>
public class AttackViewTests
{
    /// <summary>
    /// Distance from the camera to the closest bounding box. Clamping the eye into a box gives the
    /// box's nearest point, so an eye inside one yields 0; with no drawers the result stays at
    /// float.MaxValue.
    /// </summary>
    private static float Gap(Camera cam, IEnumerable<MeshDrawer> drawers)
    {
        var eye = cam.Transform.Position;
        float best = float.MaxValue;
        foreach (var d in drawers)
        {
            var b = d.Bounds;
            var nearest = Vector3.Clamp(eye, b.Min, b.Max);
            best = MathF.Min(best, Vector3.Distance(eye, nearest));
        }
        return best;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 3f)]
    [InlineData(0.6f, 2f)]
    public void EnemyReachingThePlayer_StaysOutsideTheNearView(float x, float speed)
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ { "template": "Enemy", "position": [{{x}}, 0.9, 4], "fields": { "runSpeed": {{speed}} } } ] }""");
        h.StartPlaying();
        var cam = h.Camera;
        var enemy = h.All<Enemy>().Single();
        var warning = h.Engine.Objects.FindComponent<FlingHand.Game.UI.DangerWarning>()!;
        Assert.False(warning.InDanger);
        float closest = float.MaxValue;
        bool warned = false, downShown = false;
        // Stops after 840 frames at the latest, so an enemy that never arrives fails the state
        // check below instead of hanging the test.
        for (int i = 0; i < 60 * 14 && h.Gm.currentState != State.Fail; i++)
        {
            h.Game.Driver.RunFrames(1);
            closest = MathF.Min(closest, Gap(cam, enemy.Object.FindComponentsDownward<MeshDrawer>()));
            // Only a warning seen before death counts here, since the same component also shows
            // the message after it.
            if (warning.InDanger && !h.Gm.player!.isDead) warned = true;
            if (h.Gm.player!.isDead && warning.InDanger && warning.message!.Text == "你被击倒了！") downShown = true;
        }
        Assert.Equal(State.Fail, h.Gm.currentState);
        Assert.True(warned, "no warning before the strike");
        Assert.True(downShown, "no word that the player is down");
        for (int i = 0; i < 60 * 3; i++) // the fail screen's first seconds
        {
            h.Game.Driver.RunFrames(1);
            closest = MathF.Min(closest, Gap(cam, enemy.Object.FindComponentsDownward<MeshDrawer>()));
        }
        Assert.True(closest > 0.5f, $"the camera came {closest:0.00} m from the enemy");
    }
}
