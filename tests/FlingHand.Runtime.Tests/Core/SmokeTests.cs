/*
 * Runs the runtime end to end at its smallest. A headless host loads a one-object scene and must
 * give its component one frame call for each frame asked for. Two engines built from nothing but a
 * scene registry must then agree on seed and random draws while naming different data folders.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Tests.Core;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void HeadlessHost_RunsFramesOfAScene()
    {
        Counter? counter = null;
        // The scene builder hands the component out through the captured variable, which stays
        // null until the builder has run.
        var scenes = new SceneRegistry().Add("S", e => counter = e.Spawn(new SceneObject("A")).AddComponent<Counter>());
        using var host = new HeadlessHost(new GameDefinition { Scenes = scenes }, new HostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fh-smoke-" + Guid.NewGuid()), LogToConsole = false });
        host.Run(10);
        Assert.Equal(10, counter!.Frames);
    }

    [Fact]
    public void EnginesBuiltWithoutSeedOrFolder_RepeatTheirDraws_AndShareNoFolder()
    {
        var scenes = new SceneRegistry().Add("S", _ => { });
        using var a = new Engine(new EngineOptions { Scenes = scenes });
        using var b = new Engine(new EngineOptions { Scenes = scenes });
        Assert.Equal(a.Seed, b.Seed);
        // Equal draws need a generator per engine; one shared generator would give the second
        // sequence later numbers.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Random.Next()), Enumerable.Range(0, 5).Select(_ => b.Random.Next()));
        Assert.NotEqual(a.DataDirectory, b.DataDirectory);
        Assert.False(Directory.Exists(a.DataDirectory)); // nothing wrote there, so nothing was made
    }
}
