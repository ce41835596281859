/*
 * Covers the headless host and its test driver, which move the game by fixed frames, and the log
 * that the engine writes. A counting component shows how many frames really ran, and a small frame
 * system makes the game quit at a chosen frame. The host tests then check how the data folder and
 * seed are chosen and whether the folder outlives the host. The log tests read the file only after
 * its owner is disposed.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Hosting;

public class HostTests
{
    /// <summary>
    /// Counts the frames a component really received, independent of what the driver or the clock
    /// reports.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void StepUntil_ReturnsTheFramesItTook()
    {
        using var game = TestGame.Empty();
        var c = game.Spawn<Counter>();
        // The condition is checked before the first step, so one that already holds costs no
        // frame.
        Assert.Equal(0, game.Driver.StepUntil(() => true, 10));
        Assert.Equal(7, game.Driver.StepUntil(() => c.Frames >= 7, 10));
        // The counter stands at 7, so reaching 17 takes exactly the 10 frames allowed. The
        // condition must be checked once more after the last step, or this would time out.
        Assert.Equal(10, game.Driver.StepUntil(() => c.Frames >= 17, 10)); // met on the last frame allowed
    }

    [Fact]
    public void StepUntil_FailsInsteadOfHanging()
    {
        using var game = TestGame.Empty();
        var c = game.Spawn<Counter>();
        // The description ends up in the exception, so a failing test tells what it was waiting
        // for.
        var e = Assert.Throws<TimeoutException>(() => game.Driver.StepUntil(() => false, 50, "the door opens"));
        Assert.Contains("the door opens", e.Message);
        Assert.Contains("50", e.Message);
        // The limit is exact: no frame more is run before giving up.
        Assert.Equal(50, c.Frames);
    }

    [Fact]
    public void AdvanceSeconds_CountsRealTime_SoAStoppedGameClockCannotHangIt()
    {
        using var game = TestGame.Empty();
        game.Engine.Clock.TimeScale = 0;
        game.Driver.AdvanceSeconds(2);
        // 2 s of real time at 1/60 s a frame are 120 frames, although game time stands still at a
        // scale of 0.
        Assert.Equal(120, game.Engine.Clock.FrameCount);
        Assert.Equal(0, game.Engine.Clock.Time);

        // With a frame step of 0 real time would not advance either, so the call must refuse
        // instead of looping forever.
        game.Host.FrameDelta = 0;
        Assert.Throws<InvalidOperationException>(() => game.Driver.AdvanceSeconds(1));
    }

    [Fact]
    public void HeadlessHost_AdvancesRealAndGameTimeByTheFrameStep()
    {
        using var game = TestGame.Empty();
        game.Frames(30);
        // 30 frames of 1/60 s are half a second, on both clocks because the time scale is left
        // alone.
        Assert.Equal(0.5, game.Engine.Clock.RealTime, 5);
        Assert.Equal(0.5, game.Engine.Clock.Time, 5);
        Assert.True(game.Engine.Headless);
    }

    [Fact]
    public void Run_StopsEarlyWhenTheGameQuits()
    {
        using var game = TestGame.Empty();
        var c = game.Spawn<Counter>();
        // The late phase comes after the counter's own frame, so the quit falls in frame 5 itself
        // and that frame still counts.
        c.Engine.AddSystem(FramePhase.LateFrame, new QuitAt(c, 5));
        Assert.Equal(5, game.Host.Run(100));
        Assert.Equal(3, game.Engine.ExitCode);
    }

    /// <summary>
    /// Quits when the counter reaches the given frame, with exit code 3 so that the test can tell
    /// it from a normal end.
    /// </summary>
    private sealed class QuitAt(Counter c, int frame) : IFrameSystem
    {
        public void Tick(Engine engine)
        {
            if (c.Frames == frame) engine.Quit(3);
        }
    }

    /// <summary>
    /// Three ways of leaving out the folder and the seed: no options, empty options, and options
    /// that set only other things. The last guards against defaults that apply only when nothing at
    /// all is given.
    /// </summary>
    public static TheoryData<HostOptions?> OptionsWithoutFolderOrSeed => new()
    {
        null,
        new HostOptions(),
        new HostOptions { LogToConsole = false, Width = 300, Height = 500, Scene = "S" },
    };

    [Theory]
    [MemberData(nameof(OptionsWithoutFolderOrSeed))]
    public void HostsNotToldAFolderOrASeed_UseTheirOwnFolder_AndTheFixedSeed(HostOptions? options)
    {
        var game = new GameDefinition { Scenes = new SceneRegistry().Add("S", _ => { }) };
        var a = new HeadlessHost(game, options);
        // Both hosts are alive at once, so a shared temporary folder would show up as a clash
        // between them.
        var b = new HeadlessHost(game, options);

        Assert.NotEqual(a.Engine.DataDirectory, b.Engine.DataDirectory);
        Assert.NotEqual(Path.GetFullPath(DataFolder.Default()), a.Engine.DataDirectory);
        // Together with the check above, this keeps a host without a folder out of the player's
        // own data.
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), a.Engine.DataDirectory);
        Assert.Equal(HeadlessHost.DefaultSeed, a.Engine.Seed);
        // The same seed must give the same first number. Each host draws only once here, so the
        // two stay in step.
        Assert.Equal(a.Engine.Random.Next(), b.Engine.Random.Next());
        Assert.Contains(a.Engine.Log.Recent, e => e.Text.Contains($"seed {HeadlessHost.DefaultSeed},"));
        if (options != null) Assert.Equal(options.Width, a.Engine.Screen.Width); // the rest of the options hold

        // Gives the store something unsaved, so disposal has to deal with it and still leave no
        // folder behind.
        a.Engine.Store.SetInt("k", 1);
        a.Dispose();
        b.Dispose();
        Assert.False(Directory.Exists(a.Engine.DataDirectory));
        Assert.False(Directory.Exists(b.Engine.DataDirectory));
    }

    /// <summary>
    /// The opposite of the temporary case: a folder the caller named belongs to the caller and must
    /// survive the host.
    /// </summary>
    [Fact]
    public void AFolderAndASeedGiven_AreUsed_AndTheFolderIsKept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = new GameDefinition { Scenes = new SceneRegistry().Add("S", _ => { }) };
            using (var host = new HeadlessHost(game, new HostOptions { DataDirectory = dir, Seed = 42, LogToConsole = false }))
            {
                Assert.Equal(Path.GetFullPath(dir), host.Engine.DataDirectory);
                Assert.Equal(42, host.Engine.Seed);
            }
            // Checked after the host is disposed, which is the moment when a temporary folder
            // would be deleted.
            Assert.True(File.Exists(Path.Combine(dir, EngineFactory.LogFileName)));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void AnUnknownStartScene_IsRefusedAtStart()
    {
        var game = new GameDefinition { Scenes = new SceneRegistry().Add("S", _ => { }), StartScene = "Nope" };
        // The name is checked while the host is built, so a typing error appears at once and not
        // when the scene is first loaded.
        var e = Assert.Throws<ArgumentException>(() => new HeadlessHost(game));
        Assert.Contains("Nope", e.Message);
    }
}

/// <summary>
/// Tests the log both on its own, with writers in place of the console, and as part of an engine.
/// </summary>
public class LogTests
{
    [Fact]
    public void Lines_GoToTheConsoleByLevel_AndToTheFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-log-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            using (var log = new Log(output, error))
            {
                // The folder does not exist yet, so OpenFile has to create it along with the file.
                log.OpenFile(Path.Combine(dir, "game.log"));
                log.Info("GAMEMANAGER START");
                log.Warning("渠道：unknown");
                log.Error("没读取完成就打开了场景");
                Assert.True(log.Contains("GAMEMANAGER START"));
                // Recent keeps the lines in the order they were written, oldest first.
                Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, log.Recent.Select(e => e.Level));
            }
            // The anchors allow exactly one line, so this also proves that warnings and errors
            // stay out of the normal output.
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[info\] GAMEMANAGER START\r?\n$", output.ToString());
            Assert.Contains("[warn] 渠道：unknown", error.ToString());
            Assert.Contains("[error] 没读取完成就打开了场景", error.ToString());
            // All levels share the one file in their original order, and the non-ASCII text must
            // come back unchanged.
            var file = File.ReadAllLines(Path.Combine(dir, "game.log"));
            Assert.Equal(3, file.Length);
            Assert.EndsWith("[info] GAMEMANAGER START", file[0]);
            Assert.EndsWith("[warn] 渠道：unknown", file[1]);
            Assert.EndsWith("[error] 没读取完成就打开了场景", file[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AnEngine_LogsIntoItsDataFolder_IncludingStoreWarnings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Must be written before the host is created, because the store reads its file while the
        // engine is being built. The log has to be open by then, or the warning would be lost.
        File.WriteAllText(Path.Combine(dir, EngineFactory.SettingsFileName), "{ damaged");
        var game = new GameDefinition { Scenes = new SceneRegistry().Add("S", e => e.Log.Info("MAINSCENE LOAD!")) };
        try
        {
            // Disposing the host closes the log, so the file is complete when it is read below.
            using (var host = new HeadlessHost(game, new HostOptions { DataDirectory = dir, LogToConsole = false, Seed = 5 }))
                host.Run(2);
            var lines = File.ReadAllLines(Path.Combine(dir, EngineFactory.LogFileName));
            Assert.Contains(lines, l => l.Contains("[info] FlingHand headless run, seed 5"));
            Assert.Contains(lines, l => l.Contains("[warn] Settings file") && l.Contains("starting empty"));
            // The line comes from the scene's own setup, which shows that game code writes to the
            // same file as the engine.
            Assert.Contains(lines, l => l.EndsWith("[info] MAINSCENE LOAD!"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
