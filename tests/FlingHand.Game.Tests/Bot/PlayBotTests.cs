/*
 * Checks the bot as a whole, playing real levels through the game's input, and the parsing of the
 * level ranges it is given. Each play test starts a game, installs the bot with QuitWhenDone off
 * so that the test keeps control, and steps frames until bot.Finished. What happens on the way is
 * caught inside the step condition, and the outcome is read afterwards from bot.Results, the bot's
 * output and the store.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Bot;

public class PlayBotTests
{
    [Fact]
    public void Bot_WinsTheFirstLevelThroughTheInputAndTheProgressIsStored()
    {
        using var game = GameHarness.StartGame();
        var output = new StringWriter();
        var bot = PlayBot.Install(game.Engine, new LevelRange(1, 1), output);
        bot.QuitWhenDone = false;
        game.Driver.StepUntil(() => bot.Finished, 60 * 60, "the bot to finish level 1");

        var result = Assert.Single(bot.Results);
        Assert.True(result.Won, output.ToString());
        Assert.True(result.Throws >= 1);
        // The index counts from zero, so having won level 1 leaves it at 1, pointing to the second
        // level. The store must hold the same number.
        Assert.Equal(1, game.Gm.levelIndex);
        Assert.Equal(1, game.Store.GetInt("levelIndex", 0));
        Assert.Contains("[bot] level 1 \"Lone Guard\": WIN", output.ToString());
        Assert.True(game.Logged("MAINSCENE LOAD!"));
    }

    [Fact]
    public void BotInTheWindow_GoesOnPastAnInterstitialThatWaitsForItsCloseButton()
    {
        // The window's publisher leaves a played advertisement up until its Close button is tapped.
        using var game = GameHarness.StartGame("{\"publisher\": {\"autoClose\": false}}");
        var publisher = (LocalPublisherService)game.Engine.Services.Get<IPublisherService>()!;
        Assert.False(publisher.AutoClose);
        var output = new StringWriter();
        var bot = PlayBot.Install(game.Engine, new LevelRange(3, 5), output);
        bot.QuitWhenDone = false;
        bool interstitialSeen = false;
        game.Driver.StepUntil(() =>
        {
            // An interstitial is current only for a while, so |= remembers that one was seen in
            // any step.
            interstitialSeen |= publisher.Current?.Kind == PlacementKind.Interstitial;
            return bot.Finished;
        }, 60 * 120, "the bot to finish levels 3-5");

        Assert.True(interstitialSeen);
        // Counts wins and not results, so a lost attempt that is later made good does not fail the
        // test.
        Assert.Equal(3, bot.Results.Count(r => r.Won));
    }

    [Fact]
    public void MeasuringBot_TimesOnlyPlayFrames_WithFloorFramesBetween()
    {
        using var game = GameHarness.StartGame();
        var output = new StringWriter();
        var bot = PlayBot.Install(game.Engine, new LevelRange(1, 1), output);
        bot.QuitWhenDone = false;
        bot.Measure = true;
        // -1 stands for not seen yet, so only the first frame of each state is recorded and later
        // ones leave it alone.
        long startFrame = -1, endFrame = -1;
        game.Driver.StepUntil(() =>
        {
            // The manager may not exist yet in the first steps; the state is then null and matches
            // neither case.
            var state = GameManager.Instance?.currentState;
            if (state == State.Playing && startFrame < 0) startFrame = game.Engine.Clock.FrameCount;
            if (state == State.Win && endFrame < 0) endFrame = game.Engine.Clock.FrameCount;
            return bot.Finished;
        }, 60 * 60, "the bot to finish level 1");

        var frames = Assert.Single(bot.Results).Frames;
        Assert.NotNull(frames);
        // Every frame from the first of play to the one that saw the win, and no title or win screen frames.
        Assert.InRange(frames!.Count, endFrame - startFrame - 1, endFrame - startFrame + 1);
        // Every fourth play frame is a floor frame, rounded down: 10 play frames give 2.
        Assert.Equal(frames.Count / 4, frames.FloorCount);
        Assert.Contains("p95", output.ToString());
        Assert.Contains($"over {frames.FloorCount} frames", output.ToString());
    }

    /// <summary>
    /// A single number is both ends of the range, so 7 means level 7 only.
    /// </summary>
    [Theory]
    [InlineData("1-5", 1, 5)]
    [InlineData("7", 7, 7)]
    public void LevelRange_Parses(string text, int first, int last)
    {
        Assert.True(LevelRange.TryParse(text, out var r, out _));
        Assert.Equal(new LevelRange(first, last), r);
    }

    /// <summary>
    /// The rows cover an empty text, a start below level 1, a reversed range, ends that are not
    /// numbers and a missing start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0-3")]
    [InlineData("5-2")]
    [InlineData("a-b")]
    [InlineData("-3")]
    public void LevelRange_RejectsNonsense(string text) => Assert.False(LevelRange.TryParse(text, out _, out _));
}
