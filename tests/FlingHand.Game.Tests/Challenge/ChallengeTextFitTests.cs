/*
 * Walks the challenge's screens in Chinese and English and collects the texts that overflow their
 * boxes. Three games run one after another over one store, and the values written to it between
 * them decide which variant of the panels appears. The checks share one sorted set that is
 * asserted only at the end, so a single run reports the faults of all the screens together.
 */
using FlingHand.Game.Challenge;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Locale;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengeTextFitTests
{
    [Theory]
    [InlineData(GameLanguages.Chinese)]
    [InlineData(GameLanguages.English)]
    public void TheChallengesTexts_FitTheirBoxes(string language)
    {
        var problems = new SortedSet<string>();
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.LevelIndex, 500);
        using (var g = ChallengeGame.Start(SceneNames.Main, store, language: language))
        {
            g.Driver.RunFrames(2);
            TextFitTests.Check(g.Engine, "title with the challenge button", problems);
            var mode = g.Engine.Objects.FindComponent<ButtonChallengeMode>(true)!;
            g.Tap(mode.button!);
            TextFitTests.Check(g.Engine, "entry panel", problems);
            g.Tap(g.Engine.Objects.FindComponent<ChallengePanel>()!.btnClose!);
        }
        // The store outlives the first game, so the second one starts with no plays left and has
        // to offer the video.
        store.SetInt(StoredKeys.ChallengeCount, 0);
        using (var g = ChallengeGame.Start(SceneNames.Main, store, language: language))
        {
            g.Publisher.Script(AdPlacements.ExtraChallenge, AdOutcome.WatchToEnd);
            g.Driver.RunFrames(2);
            g.Tap(g.Engine.Objects.FindComponent<ButtonChallengeMode>(true)!.button!);
            TextFitTests.Check(g.Engine, "entry panel with the video play", problems);
            g.Publisher.Script(AdPlacements.ExtraChallenge, AdOutcome.NotReady);
            var panel = g.Engine.Objects.FindComponent<ChallengePanel>()!;
            // Switching the object off and on enables the panel afresh, and this time it meets an
            // advert that is not ready.
            panel.Object.SetEnabled(false);
            panel.Object.SetEnabled(true);
            g.Driver.RunFrames(1);
            TextFitTests.Check(g.Engine, "entry panel with no play left", problems);
        }
        // A four-digit history score and 1200 added scores make the HUD and the result panel show
        // long numbers.
        store.SetInt(StoredKeys.HistoryScore, 9990);
        using (var g = ChallengeGame.Start(store: store, language: language))
        {
            TextFitTests.Check(g.Engine, "challenge before play", problems);
            g.StartPlaying();
            for (int i = 0; i < 1200; i++) g.Level.AddScore();
            g.Driver.RunFrames(2);
            TextFitTests.Check(g.Engine, "challenge HUD", problems);
            g.Gm.SetState(State.Fail);
            g.Driver.RunFrames(2);
            TextFitTests.Check(g.Engine, "result panel", problems);
        }
        Assert.True(problems.Count == 0, "Texts that do not fit:\n" + string.Join("\n", problems));
    }
}
