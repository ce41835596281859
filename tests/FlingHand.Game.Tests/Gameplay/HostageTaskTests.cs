using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Tests.Gameplay;

/// <summary>The shipped hostage task: what rains on the hostages must be caught, or they die.</summary>
public class HostageTaskTests
{
    private static PlayHarness Hostages(int seed = 1)
    {
        var h = PlayHarness.WithShippedLevel(2);
        GlobalDate.startTask = true;
        h.Gm.taskLevelIndex = 0;
        h.Engine.Reseed(seed);
        h.Reload();
        Assert.True(h.Level.isHostage);
        h.StartPlaying();
        return h;
    }

    /// <summary>Bodies falling onto the hostages' yard, still high above their heads.</summary>
    private static IEnumerable<Body> Falling(PlayHarness h) =>
        h.All<Grabbable>(includeInactive: false)
            .Select(g => g.GetComponent<Body>())
            .Where(b => b != null && !b.Object.IsDestroyPending && b.Velocity.Y < -0.5f && OverTheYard(b.Transform.Position))!;

    private static bool OverTheYard(Vector3 p) => p.Y > 2.2f && MathF.Abs(p.X) < 2.5f && p.Z > 6f && p.Z < 11f;

    // Where the drops land and bounce is drawn from the seed: no seed may leave the hostages safe by luck.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void DoingNothing_LosesAHostageBeforeTheCountdownEnds(int seed)
    {
        using var h = Hostages(seed);
        float start = h.Now;
        h.RunUntil(() => h.Level.Outcome != LevelOutcome.Open, 16, "the task to be decided");
        Assert.Equal(LevelOutcome.HostageKilled, h.Level.Outcome);
        Assert.True(h.Now - start < 15f, $"decided after {h.Now - start:0.0} s");
        h.RunUntil(() => h.Gm.currentState == State.Fail, 3, "the fail screen");
    }

    [Fact]
    public void EveryHatch_DropsOntoAHostagesHead()
    {
        using var h = Hostages();
        var hostages = h.All<Enemy>().Where(e => e.Object.Name.StartsWith("Hostage", StringComparison.Ordinal)).ToList();
        var hatches = h.All<FlingHand.Game.Gameplay.Spawners.DropObjects>();
        Assert.Equal(3, hostages.Count);
        Assert.NotEmpty(hatches);
        foreach (var hatch in hatches)
        {
            var c = hatch.Transform.Position;
            float nearest = hostages.Min(e => Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(e.Transform.Position.X, e.Transform.Position.Z)));
            // The whole circle the drops come from lies over a head (a body is about 0.5 m across).
            Assert.True(nearest + hatch.Transform.LocalScale.X / 2f < 0.5f, $"{hatch.Object.Name} drops {nearest:0.00} m from the nearest hostage");
        }
    }

    [Fact]
    public void AFingerOnAHostage_DoesNotLiftIt()
    {
        using var h = Hostages();
        var hostage = h.All<Enemy>().First(e => e.Object.Name.StartsWith("Hostage", StringComparison.Ordinal));
        h.Press(hostage.Transform.Position + new Vector3(0, 0.4f, 0));
        h.RunSeconds(0.3f);
        Assert.NotSame(hostage.Object, h.Gun.target);
        h.Game.Driver.Release();
        h.RunSeconds(1f);
        Assert.Equal(0, h.Level.killedEnemies);
    }

    [Fact]
    public void CatchingWhatFalls_AndThrowingItAside_SavesThemAll()
    {
        using var h = Hostages();
        int caught = 0;
        var side = new Vector2(h.Engine.Screen.Width * 0.05f, h.Engine.Screen.Height * 0.85f);
        for (int frame = 0; frame < 60 * 17 && h.Level.Outcome == LevelOutcome.Open; frame++)
        {
            if (h.Gun.target == null && Falling(h).FirstOrDefault() is { } body)
            {
                // The finger goes down on the falling body, as a player taps what they see.
                h.Press(body.Transform.Position);
                h.RunUntil(() => h.Gun.target != null, 0.2f, "the hand to take the falling body");
                caught++;
                // Held: it is pulled to the hand; then the finger swings aside and lets go.
                h.RunSeconds(0.45f);
                h.Game.Driver.MoveTo(side);
                h.RunSeconds(0.1f);
                h.Game.Driver.Release(side);
                h.Game.Driver.RunFrames(2);
                continue;
            }
            h.Game.Driver.RunFrames(1);
        }
        h.RunUntil(() => h.Level.Outcome != LevelOutcome.Open, 3, "the countdown to end");
        Assert.Equal(LevelOutcome.Cleared, h.Level.Outcome);
        Assert.Equal(0, h.Level.killedEnemies);
        Assert.True(caught >= 6, $"{caught} bodies caught");
        h.RunUntil(() => h.Gm.currentState == State.Win, 3, "the win screen");
    }
}
