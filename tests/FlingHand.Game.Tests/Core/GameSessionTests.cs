/*
 * Plays two bot-driven games in one process and checks that neither sees the other's state, and
 * that equal seeds give equal play. Each BotGame owns a harness, a bot and a digest of its
 * particles, and PlaySideBySide steps both in turn until a condition holds. Static names such as
 * GameManager.Instance answer for the engine bound through EngineScope, so the tests enter a
 * game's scope before using them. The last test binds no engine and checks what those names give
 * then.
 */
using System.Numerics;
using FlingHand.Game.Services;
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Core;

/// <summary>Games in one process, run frame by frame side by side on one thread.</summary>
public class GameSessionTests
{
    private sealed class BotGame : IDisposable
    {
        public BotGame(int seed, int level = 1)
        {
            Harness = GameHarness.StartGame(seed: seed);
            Output = new StringWriter();
            Bot = PlayBot.Install(Harness.Engine, new LevelRange(level, level), Output);
            // The game that finishes first is still stepped until the other is done, so its bot
            // must not end the run.
            Bot.QuitWhenDone = false;
        }

        public GameHarness Harness { get; }
        public PlayBot Bot { get; }
        public StringWriter Output { get; }
        public Engine Engine => Harness.Engine;
        public List<string> Particles { get; } = new();

        /// <summary>One frame, then what every live particle is doing (positions to the bit).</summary>
        public void Frame()
        {
            Harness.Driver.RunFrames(1);
            var effects = Engine.Objects.FindComponents<ParticleEffect>();
            int count = 0;
            // Positions are weighted by their place in the loop (1st particle 2, 6th 7, 7th 1,
            // then 2 again), so a changed order can show up in the sum where a plain total would
            // hide it.
            var sum = Vector3.Zero;
            foreach (var effect in effects)
                for (int e = 0; e < effect.EmitterCount; e++)
                    foreach (var p in effect.Particles(e))
                    {
                        count++;
                        sum += p.Position * (count % 7 + 1) + p.Velocity;
                    }
            // Raw float bits make the comparison exact, and the frame number exposes a burst that
            // comes a frame late. Frames without particles leave no entry.
            if (count > 0) Particles.Add($"{Engine.Clock.FrameCount}:{count}:{BitConverter.SingleToInt32Bits(sum.X)}:{BitConverter.SingleToInt32Bits(sum.Y)}:{BitConverter.SingleToInt32Bits(sum.Z)}");
        }

        /// <summary>The log's lines without their time of day and data folder.</summary>
        public string[] LogLines() => Engine.Log.Recent
            .Select(e => $"{e.Level} {e.Text.Replace(Path.GetFullPath(Harness.DataDir), "DATA")}")
            .ToArray();

        public void Dispose() => Harness.Dispose();
    }

    private static void PlaySideBySide(BotGame a, BotGame b, Func<bool> until, string what)
    {
        // At most 60 * 180 = 10,800 frame pairs, 180 s at 60 frames a second. The condition is
        // tested again after the loop, so meeting it on the last pair still passes.
        for (int frame = 0; frame < 60 * 180 && !until(); frame++)
        {
            a.Frame();
            b.Frame();
        }
        Assert.True(until(), what);
    }

    private static void PlaySideBySide(BotGame a, BotGame b) =>
        PlaySideBySide(a, b, () => a.Bot.Finished && b.Bot.Finished, "both bots finish within 180 s");

    [Fact]
    public void TwoGamesWithDifferentSeeds_KeepTheirOwnProgressFlagsServicesAndLog()
    {
        using var a = new BotGame(1);
        using var b = new BotGame(2);
        PlaySideBySide(a, b, () => GameSession.Of(a.Engine).Manager != null && GameSession.Of(b.Engine).Manager != null, "both controllers");
        a.Harness.Gm.coins = 500;
        // The flag is written through a static name, so the entered scope decides which game
        // receives it.
        using (EngineScope.Enter(a.Engine)) GlobalDate.challeng = true;

        PlaySideBySide(a, b);

        Assert.True(a.Bot.Results.Single().Won, a.Output.ToString());
        Assert.True(b.Bot.Results.Single().Won, b.Output.ToString());
        Assert.NotSame(a.Harness.Gm, b.Harness.Gm);
        using (EngineScope.Enter(a.Engine))
        {
            Assert.Same(a.Harness.Gm, GameManager.Instance);
            Assert.True(GlobalDate.challeng);
            Assert.Same(a.Engine, NativeAdManger.Current!.Engine);
        }
        using (EngineScope.Enter(b.Engine))
        {
            Assert.Same(b.Harness.Gm, GameManager.Instance);
            Assert.False(GlobalDate.challeng);
            Assert.Same(b.Engine, NativeAdManger.Current!.Engine);
        }
        // Each stored only its own coins: the level's pay on top of what it held.
        int pay = b.Harness.Store.GetInt("coins", 0);
        // With zero pay the sum below would hold even if winning earned nothing. If the second
        // game stores 40, the first must store 540.
        Assert.True(pay > 0);
        Assert.Equal(500 + pay, a.Harness.Store.GetInt("coins", 0));
        Assert.Equal(1, a.Harness.Store.GetInt("levelIndex", 0));
        Assert.Equal(1, b.Harness.Store.GetInt("levelIndex", 0));
        var logA = a.LogLines();
        var logB = b.LogLines();
        Assert.Contains(logA, l => l.Contains("seed 1,"));
        Assert.DoesNotContain(logA, l => l.Contains("seed 2,"));
        Assert.Contains(logB, l => l.Contains("seed 2,"));
        Assert.Equal(1, logA.Count(l => l.Contains("GAMEMANAGER START")));
        Assert.Equal(1, logB.Count(l => l.Contains("GAMEMANAGER START")));
    }

    [Fact]
    public void TwoGamesWithTheSameSeed_DrawTheSameParticlesAndLogTheSameLines()
    {
        // Level 6 brings a second wave in with a burst of spawn particles per enemy.
        using var first = new BotGame(7, level: 6);
        using var second = new BotGame(7, level: 6);

        PlaySideBySide(first, second);

        // Two empty lists would also be equal, so the comparison below needs at least one frame
        // with particles.
        Assert.NotEmpty(first.Particles);
        Assert.Equal(first.Particles, second.Particles);
        Assert.Equal(first.LogLines(), second.LogLines());
        Assert.Equal(first.Output.ToString(), second.Output.ToString());
    }

    [Fact]
    public void OutsideAnyGame_TheStaticNamesAreEmptyAndWritesGoNowhere()
    {
        var previous = EngineScope.Current;
        // Unbinding affects whatever runs next, so the finally block puts the previous engine back
        // even when an assertion fails.
        EngineScope.Bind(null);
        try
        {
            Assert.Null(GameManager.Instance);
            Assert.Null(NativeAdManger.Current);
            GlobalDate.challeng = true;
            Assert.False(GlobalDate.challeng);
            Assert.Equal(GlobalDate.Channel.CSJ, GlobalDate.gameChannel);
        }
        finally { EngineScope.Bind(previous); }
    }
}
