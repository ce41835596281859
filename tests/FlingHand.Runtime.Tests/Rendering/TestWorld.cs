/*
 * Starts a headless host whose single scene builds nothing, sets the screen size and spawns
 * objects for a test, which must dispose it to shut the host down.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Tests.Rendering;

/// <summary>A headless engine with an empty scene, for building render objects in a test.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(int width = 540, int height = 960)
    {
        var scenes = new SceneRegistry().Add("Empty", _ => { });
        // The fresh GUID keeps worlds from sharing a data directory, and the fixed seed gives each
        // the same random start.
        Host = new HeadlessHost(new GameDefinition { Scenes = scenes },
            new HostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fh-render-" + Guid.NewGuid()), LogToConsole = false, Seed = 7 });
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>
    /// Runs setup before the object enters the engine, so components added there are already
    /// present when it spawns.
    /// </summary>
    public SceneObject Spawn(string name, System.Numerics.Vector3 position = default, Action<SceneObject>? setup = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        setup?.Invoke(o);
        return Engine.Spawn(o);
    }

    public void Dispose() => Host.Dispose();
}
