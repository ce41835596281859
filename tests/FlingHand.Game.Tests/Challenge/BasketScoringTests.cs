/*
 * Checks which falls through the basket's opening count as a score, and what a basket sets off.
 * ChallengeGame starts the challenge scene; its Drop places a body relative to the opening, gives
 * it a vertical speed and runs six frames, after which the level's score is read. Play has to be
 * started first for anything to count, which one test leaves out on purpose.
 */
using System.Numerics;
using FlingHand.Game.Challenge;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Challenge;

public class BasketScoringTests
{
    [Fact]
    public void AnEnemyFallingIn_ScoresOnce_ShakesTheNet_AndPlaysTheEffectAndSound()
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        var enemy = g.StandingEnemy();
        var net = g.Level.net!;
        // The resting displacement is taken before the drop, because a hanging net need not
        // measure zero.
        float still = net.LargestDisplacement();

        g.Drop(enemy.Object, height: 1.9f, speed: 6f);
        Assert.Equal(1, g.Level.score);
        Assert.True(g.Level.scoreFX!.IsPlaying);
        Assert.True(g.Level.basketSound!.IsPlaying);
        Assert.Same(g.Level.basketClip, g.Level.basketSound.Clip);
        float most = 0;
        // The net swings, so the peak over 40 frames is kept; a single frame could catch it near
        // rest.
        for (int i = 0; i < 40; i++)
        {
            g.Driver.RunFrames(1);
            most = MathF.Max(most, net.LargestDisplacement());
        }
        Assert.True(most > still + 0.1f, $"the net gave {most} m (hanging still: {still} m)");

        // The same enemy dropping in again counts for nothing.
        g.Drop(enemy.Object, height: 1.9f, speed: 6f);
        Assert.Equal(1, g.Level.score);
        // The level counts baskets while the text shows points, ten for one basket.
        Assert.Equal("10", g.Scene.scoreText!.Text);

        // Soon after its basket the body goes, so the basket never fills up.
        g.Seconds(1.3f);
        Assert.True(enemy.Object.IsDestroyed);
        Assert.Equal(1, g.Level.score);
    }

    [Theory]
    [InlineData(1f)]    // falling, but too slowly
    [InlineData(-3f)]   // thrown up through the opening
    public void AnEnemyNotFallingFastEnough_ScoresNothing(float speed)
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        var enemy = g.StandingEnemy();
        // A falling enemy starts above the opening; one thrown up starts 0.1 m below it, so that
        // it crosses the opening from underneath.
        float height = speed > 0 ? 1.78f : -0.1f;
        g.Drop(enemy.Object, height, speed);
        g.Driver.RunFrames(20);
        Assert.Equal(0, g.Level.score);
        // An enemy that did not score must not be noted as counted either.
        Assert.Empty(g.Level.scoredObjects);
    }

    [Fact]
    public void AProp_FallingFastIntoTheBasket_ScoresNothing()
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        var crate = g.Engine.Spawn(GameSession.Of(g.Engine).Content.Templates.Get("SmallCrate"));
        g.Drop(crate, height: 1.4f, speed: 8f);
        g.Driver.RunFrames(20);
        Assert.Equal(0, g.Level.score);
        // Without this check a crate that missed or got stuck would also leave the score at 0 and
        // pass.
        Assert.True(crate.Transform.Position.Y < BasketModel.OpeningCentre.Y, "the crate never fell through");
    }

    [Fact]
    public void ABasketBeforePlayStarts_DoesNotCount()
    {
        using var g = ChallengeGame.Start();
        Assert.Equal(State.Start, g.Gm.currentState);
        g.Drop(g.StandingEnemy().Object, height: 1.9f, speed: 6f);
        Assert.Equal(0, g.Level.score);
    }

    [Fact]
    public void GrabbingAnEnemy_MakesItsHeadTheNetsOnlyCollider()
    {
        using var g = ChallengeGame.Start();
        g.StartPlaying();
        var enemy = g.StandingEnemy();
        var gun = g.Gm.player!.gravityGun!;
        var cam = g.Engine.Cameras().Main!;
        // The press has to land on a part of the enemy that the camera sees, so the point is
        // searched for and not taken from the enemy's position.
        var p = FlingHand.Game.Tools.Bot.PlayBot.VisiblePoint(g.Engine, cam, enemy.Object, new Vector2(g.Engine.Screen.Width, g.Engine.Screen.Height));
        Assert.NotNull(p);
        g.Driver.Press(p!.Value);
        g.Driver.StepUntil(() => gun.target != null, 30, "the grab");
        var head = enemy.FindComponentDownward<SphereCollider>(true);
        Assert.Equal(new[] { head }, g.Level.net!.Colliders);
        Assert.True(g.Engine.Log.Contains("GRABBED ENEMY"));
    }
}
