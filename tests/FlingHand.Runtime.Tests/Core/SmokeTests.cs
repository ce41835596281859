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
        var scenes = new SceneRegistry().Add("S", e => counter = e.Spawn(new SceneObject("A")).AddComponent<Counter>());
        using var host = new HeadlessHost(new GameDefinition { Scenes = scenes }, new HostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fh-smoke-" + Guid.NewGuid()), LogToConsole = false });
        host.Run(10);
        Assert.Equal(10, counter!.Frames);
    }
}
