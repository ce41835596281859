/*
 * Follows the start-up from "Loading" through "Loader" to "Main" and checks its order, its timing
 * and what the player sees meanwhile. RunToMain drives the game one frame at a time and records
 * the loading screen, so that tests can reason about single frames afterwards. Tests of the remote
 * configuration's time-out use LoaderOnly instead, a small registry with a long minimum time that
 * keeps the loader in place. The crash reporter test sits in its own collection, since the handler
 * is shared by the process.
 */
using FlingHand.Game.Core.Startup;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Game.Tests.Core;

public class StartupTests
{
    private sealed record Frame(int N, string Scene, string Text, float Fill, bool Ready, uint Plus);

    /// <summary>Runs the start-up until "Main" is up, recording the loading screen every frame.</summary>
    private static List<Frame> RunToMain(GameHarness h, int maxFrames = 3000)
    {
        var frames = new List<Frame>();
        // Stops when "Main" is active or the frames run out; the assertion after the loop turns
        // the second case into a failure.
        for (int i = 0; i < maxFrames && h.Engine.Scenes.ActiveSceneName != "Main"; i++)
        {
            h.Host.RunFrame();
            var sl = h.Engine.Objects.FindComponent<SceneLoading>();
            // The record holds the state after the frame has run. Once the loading screen is gone
            // its fill is recorded as -1, which can't be confused with an empty bar at 0.
            frames.Add(new Frame(i, h.Engine.Scenes.ActiveSceneName, sl?.Text ?? "", sl?.Fill ?? -1, sl?.async_AsyncMessage?.IsReadyToActivate ?? false, sl?.realProgressPlus ?? 0));
        }
        Assert.Equal("Main", h.Engine.Scenes.ActiveSceneName);
        return frames;
    }

    [Fact]
    public void StartUp_GoesLoadingThenLoaderThenMainAndLogsInOrder()
    {
        using var h = GameHarness.StartGame();
        // The first scene is already active before the handler is attached, so it is entered by
        // hand.
        var scenes = new List<(string, int)> { (h.Engine.Scenes.ActiveSceneName, h.Engine.Scenes.ActiveSceneIndex) };
        h.Engine.Scenes.SceneLoaded += name => scenes.Add((name, h.Engine.Scenes.ActiveSceneIndex));
        RunToMain(h);
        h.Driver.RunFrames(2);

        Assert.Equal(new[] { ("Loading", 0), ("Loader", 1), ("Main", 2) }, scenes);
        var lines = h.Engine.Log.Recent.Select(e => e.Text).ToList();
        int channel = lines.IndexOf("渠道：csj");
        int start = lines.IndexOf("GAMEMANAGER START");
        int main = lines.IndexOf("MAINSCENE LOAD!");
        // IndexOf gives -1 for a missing line. Requiring the first index to be at least 0 and each
        // later one to be greater proves that all three lines exist, in this order. On failure the
        // whole log is shown.
        Assert.True(channel >= 0 && start > channel && main > start, string.Join(" | ", lines));
        Assert.Equal(State.Start, h.Gm.currentState);
        Assert.Equal(60, h.Engine.Clock.TargetFrameRate);
    }

    [Fact]
    public void StartUp_OpensTheBannerOnceTheFacadeExists()
    {
        // The controller starts in the loader scene, before "Main" brings the advertising facade.
        using var h = GameHarness.StartGame();
        RunToMain(h);
        h.Driver.RunFrames(2);
        Assert.True(h.Publisher.IsShowing("banner"));
        // IsShowing tells only the present state; the list of opened placements shows that the
        // banner was not opened a second time.
        Assert.Single(h.Publisher.Opened, p => p == "banner");
    }

    [Fact]
    public void LoadingScreen_HoldsTheLoadAHundredFramesAfterReadyAndUntilTheBarIsFull()
    {
        using var h = GameHarness.StartGame();
        var frames = RunToMain(h);
        var loading = frames.TakeWhile(f => f.Scene == "Loading").ToList();

        // The text and the bar don't start together: the label already says 10% while the fill is
        // still 0, and it still says so on the first frame with a moving bar.
        Assert.Equal("正在加载中......(10%)", loading[0].Text);
        Assert.Equal(0f, loading[0].Fill);
        var firstAnimated = loading.First(f => f.Fill > 0);
        Assert.Equal("正在加载中......(10%)", firstAnimated.Text);
        int ready = loading.First(f => f.Ready).N;
        // The last frame recorded in "Loading" is the one before the scene changed, so it marks
        // the release of the load.
        int released = loading.Last().N;
        Assert.True(released - ready >= 100, $"released {released - ready} frames after ready");
        Assert.True(loading.Last().Fill >= 0.98f);
        Assert.Equal("正在加载中......(100%)", loading.Last().Text);
        // The 100% label may appear on the very last frame only; earlier frames must show less,
        // even while the load is ready and held.
        Assert.DoesNotContain(loading.SkipLast(1), f => f.Text.EndsWith("(100%)"));
        // 0.5 s real wait, then the bar passes 0.98 about 2.93 s later.
        float seconds = released / 60f;
        // 0.5 s + 2.93 s is about 3.43 s, or some 206 frames, which also covers the hundred frames
        // after the load is ready.
        Assert.InRange(seconds, 3.4f, 3.6f);
    }

    [Fact]
    public void LoadingScreen_ProgressCounterWaitsForTheLoadToBeReady()
    {
        using var h = GameHarness.StartGame();
        // Makes the load ready only after 120 frames, so that there is a long stretch in which the
        // counter has to stay at 0.
        h.Engine.Scenes.AsyncFramesToReady = 120;
        var frames = RunToMain(h);
        var loading = frames.TakeWhile(f => f.Scene == "Loading").ToList();
        int ready = loading.First(f => f.Ready).N;
        Assert.All(loading.Where(f => f.N < ready), f => Assert.Equal(0u, f.Plus));
        // Counting the ready frame itself, ready + 99 is the hundredth frame, and the counter
        // stands at 100 there.
        Assert.Equal(100u, loading.Single(f => f.N == ready + 99).Plus);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void LoadingScreen_IsReleasedWhateverTheFrameLength(float frameDelta)
    {
        // With long frames the last animated fill stays under 0.98; the bar is written full at the end.
        using var h = GameHarness.StartGame(frameDelta: frameDelta);
        var frames = RunToMain(h, 3000);
        Assert.True(frames.Last(f => f.Scene == "Loading").Fill >= 0.98f);
    }

    [Fact]
    public void Loader_HoldsMainUntilItsMinimumTime()
    {
        using var h = GameHarness.StartGame();
        double loaderStart = -1, mainAt = -1;
        h.Engine.Scenes.SceneLoaded += name =>
        {
            if (name == "Loader") loaderStart = h.Engine.Clock.Time;
            if (name == "Main") mainAt = h.Engine.Clock.Time;
        };
        RunToMain(h);
        // Both times come from the game clock at the scene events. The loader lasts at least 2 s,
        // and the 0.1 s on top leaves about six frames for the change to "Main".
        Assert.InRange(mainAt - loaderStart, 2.0, 2.1);
    }

    [Fact]
    public void Loader_KeepsABarOnScreenThatMovesUntilMainShows()
    {
        using var h = GameHarness.StartGame();
        h.Driver.StepUntil(() => h.Engine.Scenes.ActiveSceneName == "Loader", 1200, "the loader");
        var fills = new List<float>();
        while (h.Engine.Scenes.ActiveSceneName == "Loader")
        {
            h.Driver.RunFrames(1);
            // A frame counts only if the component exists, has a bar and is enabled in the tree.
            // This also skips the last frame of the loop, after which "Main" may already have
            // replaced the loader.
            if (h.Engine.Objects.FindComponent<LoaderProgress>() is { bar: { } bar } p && p.Object.EnabledInTree) fills.Add(bar.FillFraction);
        }
        Assert.True(fills.Count > 60, $"{fills.Count} frames of the loader showed a bar");
        Assert.True(fills[^1] >= 0.9f, $"the bar ended at {fills[^1]}");
        // Pairs each fill with the next one. Equal neighbours are allowed, so the bar may pause
        // but not go back.
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second >= p.First), "the bar went back");
    }

    /// <summary>
    /// The channel name is matched by exact case: "Huawei" is logged as written, but is treated as
    /// the CSJ channel and shows no notice.
    /// </summary>
    [Theory]
    [InlineData("huawei", true)]
    [InlineData("csj", false)]
    [InlineData("Huawei", false)]
    public void HuaweiNotice_ShowsOnlyOnTheHuaweiChannel(string channel, bool shown)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // channel.
        using var h = GameHarness.StartGame(settingsJson: $$"""{ "publisher": { "channel": "{{channel}}" } }""");
        h.Driver.RunFrames(2);
        var sl = h.Engine.Objects.FindComponent<SceneLoading>()!;
        Assert.Equal(shown, sl.huawei_obj!.EnabledSelf);
        Assert.True(h.Logged("渠道：" + channel));
        Assert.Equal(shown ? GlobalDate.Channel.HuaWei : GlobalDate.Channel.CSJ, GlobalDate.gameChannel);
    }


    /// <summary>
    /// Holds just the loader and an empty "Main". A minimum time of 20 s keeps "Boot" active while
    /// a test moves through the few seconds around the time-out.
    /// </summary>
    private static SceneRegistry LoaderOnly(float minTime) => new SceneRegistry()
        .Add("Boot", e => e.Spawn(new SceneObject("Loader")).AddComponent<Loader>().minTimeSeconds = minTime)
        .Add("Main", e => e.Spawn(new SceneObject("Main")));

    [Fact]
    public void RemoteConfigAfterTheTimeOut_IsIgnoredAndLogsNothing()
    {
        using var h = GameHarness.Start(LoaderOnly(20), "Boot", """{ "analytics": { "readyDelaySeconds": 7 } }""");
        // After 6 s the loader has given up waiting, and the configuration comes at 7 s. At 8 s
        // the service reports it as ready, but the loader must not act on it any more.
        h.Driver.AdvanceSeconds(6);
        Assert.True(h.Logged("DIDN'T GET REMOTE CONFIG IN TIME. INITING ANYWAY"));
        h.Driver.AdvanceSeconds(2);
        Assert.True(h.Analytics.IsRemoteConfigReady());
        Assert.False(h.Logged("GA: gotRemoteConfig! REMOTE"));
        Assert.Equal("Boot", h.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void RemoteConfigInTime_LogsForceAtt()
    {
        // The configuration is ready after 1 s, well before the time-out, so the time-out message
        // must not appear even after 6 s.
        using var h = GameHarness.Start(LoaderOnly(20), "Boot", """{ "analytics": { "readyDelaySeconds": 1 } }""");
        h.Driver.AdvanceSeconds(6);
        Assert.True(h.Logged("GA: gotRemoteConfig! REMOTE"));
        Assert.True(h.Logged("FORCEATT:false"));
        Assert.False(h.Logged("DIDN'T GET REMOTE CONFIG IN TIME. INITING ANYWAY"));
    }

    [Fact]
    public void RemoteGroupB_InTimeForTheFirstLoad_BindsTheInstallationToGroupB()
    {
        var dir = GameHarness.NewDataDir();
        Directory.CreateDirectory(dir);
        // The file has to be there before the game starts, so that its values are known when the
        // level group is first assigned and stored.
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "IntLvl": "4", "lvlGroup": "B" }""");
        using var h = GameHarness.StartGame(dataDir: dir);
        RunToMain(h);
        Assert.Equal("LevelGroupB", h.Store.GetString("levelGroup"));
        Assert.Equal(4, h.Gm.interstitialMinLevel);
    }
}

/// <summary>
/// The crash handler is one per process (the reporter enabled last holds it), so a game started by a
/// test running beside this one could take it: these run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCrashHandler
{
    /// <summary>
    /// The collection definition and the test class both refer to this constant. xUnit joins them
    /// by name, and a mismatch would lose the setting that keeps these tests from running in
    /// parallel.
    /// </summary>
    public const string Name = "Process crash handler";
}

[Collection(ProcessCrashHandler.Name)]
public class CrashHandlerStartupTests
{
    [Fact]
    public void LoadingScreen_StartsTheCrashReporterWithTheConfiguredIdentifier()
    {
        using var h = GameHarness.StartGame(settingsJson: """{ "crashReporter": { "appId": "0123abcdef" } }""");
        // The reporter is started by the loading screen and not by the harness, so the screen
        // needs frames to run first.
        h.Driver.RunFrames(2);
        var crash = h.Engine.Services.Require<FlingHand.Runtime.Platform.ICrashReporter>();
        Assert.Equal("0123abcdef", crash.AppId);
        Assert.True(crash.HandlerEnabled);
    }
}
