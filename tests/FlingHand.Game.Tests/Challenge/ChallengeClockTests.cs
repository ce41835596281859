/*
 * Checks the challenge's clock: how long a play lasts, what a basket adds, and what still works
 * once time is up. The tests start play through ChallengeGame, then either call AddScore directly
 * or drop a real enemy, and move the engine's time forward in frames. Running out of time shows as
 * the state going from Playing to Fail.
 */
using FlingHand.Game.Challenge;
using FlingHand.Game.Core;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengeClockTests
{
    [Theory]
    [InlineData(0, 25f)]
    [InlineData(7, 32f)]
    public void TheClock_Runs25Seconds_PlusOneABasket(int baskets, float expectedSeconds)
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        // AddScore must return true while playing. Seven calls make 25 + 7 = 32 seconds.
        for (int i = 0; i < baskets; i++) Assert.True(g.Level.AddScore());
        g.Driver.RunFrames(1);
        Assert.Equal(FlingHand.Game.UI.Layout.UiPalette.White, g.Scene.clockText!.Color);
        // One frame has already run since play began, so the start is set back by a sixtieth of a
        // second.
        float start = (float)g.Engine.Clock.Time - 1f / 60f;
        g.Driver.StepUntil(() => g.Gm.currentState != State.Playing, 60 * 40, "time up");
        float lasted = (float)g.Engine.Clock.Time - start;
        Assert.Equal(State.Fail, g.Gm.currentState);
        Assert.InRange(lasted, expectedSeconds - 0.1f, expectedSeconds + 0.1f);
    }

    [Fact]
    public void ABasketWithHalfASecondLeft_KeepsThePlayGoing()
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        var timer = g.Scene.timer!;
        g.Driver.StepUntil(() => timer.TimeLeft <= 0.5f, 60 * 26, "half a second left");
        // The text rounds up, so half a second left still reads 1 and 0 appears only at the end.
        Assert.Equal("1", g.Scene.clockText!.Text);
        // The last seconds are red: hurry.
        Assert.Equal(FlingHand.Game.UI.Layout.UiPalette.Red, g.Scene.clockText.Color);
        g.Drop(g.StandingEnemy().Object, height: 1.9f, speed: 6f);
        Assert.Equal(1, g.Level.score);

        // Past the 25 s the clock started with, the play goes on for the second the basket added.
        g.Seconds(0.6f);
        Assert.Equal(State.Playing, g.Gm.currentState);
        // About 0.5 s left, plus 1 for the basket, less 0.1 for the drop's six frames and 0.6
        // here, leaves 0.8 s. Without the basket, time would have run out.
        Assert.InRange(timer.TimeLeft, 0.2f, 1f);
        g.Seconds(1f);
        Assert.Equal(State.Fail, g.Gm.currentState);
        Assert.Equal("0", g.Scene.clockText.Text);
    }

    [Fact]
    public void AfterTimeUp_ABasketCountsNothing_AndTheHandCannotShoot()
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        // Just past the 25 seconds of a play without baskets.
        g.Seconds(25.2f);
        Assert.Equal(State.Fail, g.Gm.currentState);
        Assert.False(g.Level.AddScore());
        g.Drop(g.StandingEnemy().Object, height: 1.9f, speed: 6f);
        Assert.Equal(0, g.Level.score);
        Assert.False(g.Gm.player!.gravityGun!.canShoot);
    }

    [Fact]
    public void EnemiesKeepComing_AndNoneCanStrikeTheHand()
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        // Twenty seconds stay inside the 25 of the clock, so the state must still be Playing
        // afterwards.
        g.Seconds(20f);
        var spawned = g.Level.FindComponentsDownward<FlingHand.Game.Gameplay.Spawners.EnemySpawner>().Sum(s => s.spawnCount);
        Assert.InRange(spawned, 3, BasketChallengeSceneBuilder.MaxStanding * 2 + 2);
        Assert.Equal(State.Playing, g.Gm.currentState);
        Assert.False(g.Gm.player!.isDead);
        Assert.Equal(g.Gm.player.health, FlingHand.Game.Tuning.GameTuning.Of(g.Engine).Player.Health);
    }
}
