/*
 * Checks that RehearsalRunner plays a chosen scene on a headless host apart from the player's data
 * folder, and reports failure as text instead of throwing. Game builds a definition whose
 * Rehearsal wraps a second, plain definition, the scene name and a callback that receives the
 * host. Tests call Start, then Wait, and read Problem and the captured values after that.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Tests.Hosting;

public class RehearsalTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The start scene differs from the rehearsed one, so seeing "Heavy" active shows that the
    /// rehearsal chose its own scene. The name is not checked here, which lets a test pass an
    /// unknown one.
    /// </summary>
    private static GameDefinition Game(Action<HeadlessHost> play, string scene = "Heavy")
    {
        var scenes = new SceneRegistry()
            .Add("First", _ => { })
            .Add("Heavy", e => e.Spawn(new SceneObject("Busy")).AddComponent<Counter>());
        // Shares the scenes but has no Rehearsal, so the inner game does not start another one.
        var plain = new GameDefinition { Scenes = scenes, StartScene = "First" };
        return new GameDefinition { Scenes = scenes, StartScene = "First", Rehearsal = new Rehearsal(plain, scene, play) };
    }

    [Fact]
    public void PlaysTheScene_OnItsOwnHostAndFolder_ThenRemovesTheFolder()
    {
        string? scene = null, folder = null;
        int frames = 0;
        bool memoryStore = false, plans = false;
        // The callback just stores what it sees and the asserts come after Wait, because an
        // exception thrown in here ends up in Problem.
        var game = Game(host =>
        {
            scene = host.Engine.Scenes.ActiveSceneName;
            folder = host.Engine.DataDirectory;
            memoryStore = !File.Exists(Path.Combine(folder, EngineFactory.SettingsFileName));
            host.Run(10);
            frames = host.Engine.Objects.FindObject("Busy")!.GetComponent<Counter>()!.Frames;
            // Must follow Run(10): the pattern also fails on another renderer or backend type.
            plans = host.Engine.Renderer is SceneRenderer { Backend: NullRenderBackend { FramesDrawn: 10 } };
        });
        // Named but not created, so its absence at the end shows that the run did not make it.
        string player = Path.Combine(Path.GetTempPath(), "fh-player-" + Guid.NewGuid().ToString("N"));

        var runner = RehearsalRunner.Start(game, new HostOptions { DataDirectory = player });

        Assert.NotNull(runner);
        Assert.True(runner!.Wait(TimeSpan.FromSeconds(30)));
        Assert.Null(runner.Problem);
        Assert.Equal("Heavy", scene);
        Assert.Equal(10, frames);
        Assert.True(plans, "the frame plan runs on a backend that draws nothing");
        Assert.True(memoryStore);
        Assert.NotEqual(Path.GetFullPath(player), folder);
        Assert.False(Directory.Exists(folder), "the rehearsal's own folder is removed");
        Assert.False(Directory.Exists(player), "the player's folder is never made or touched");
    }

    [Fact]
    public void AFailingRehearsal_IsReportedNotThrown()
    {
        var runner = RehearsalRunner.Start(Game(_ => throw new InvalidOperationException("boom")), new HostOptions());

        Assert.True(runner!.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains("InvalidOperationException: boom", runner.Problem);
        // A duration is set even when the callback threw.
        Assert.False(double.IsNaN(runner.Seconds));
    }

    [Fact]
    public void AnUnknownScene_IsReported()
    {
        var runner = RehearsalRunner.Start(Game(_ => { }, scene: "Nowhere"), new HostOptions());

        Assert.True(runner!.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains("Nowhere", runner.Problem);
    }

    [Fact]
    public void AGameWithoutRehearsal_StartsNothing() =>
        Assert.Null(RehearsalRunner.Start(new GameDefinition { Scenes = new SceneRegistry().Add("Only", _ => { }) }, new HostOptions()));
}
