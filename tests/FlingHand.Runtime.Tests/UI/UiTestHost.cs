using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Tests.UI;

/// <summary>A headless game whose one scene is built by the test, with or without an event system.</summary>
internal sealed class UiTestHost : IDisposable
{
    public UiTestHost(Action<Engine> build, int width = 540, int height = 960, bool eventSystem = true)
    {
        var scenes = new SceneRegistry().Add("Ui", e => build(e));
        Host = new HeadlessHost(
            new GameDefinition { Scenes = scenes, Configure = (e, _) => { if (eventSystem) UiPointerSystem.Install(e); } },
            new HostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fh-ui-" + Guid.NewGuid()), LogToConsole = false, Width = width, Height = height });
        Driver = new GameDriver(Host);
        Driver.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public Engine Engine => Host.Engine;
    public UiPointerSystem Events => UiPointerSystem.Current(Engine) ?? throw new InvalidOperationException("no event system");

    public void Resize(int width, int height)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Driver.RunFrames(1);
    }

    public void Tap(Vector2 screen) => Driver.Tap(screen);

    public void Dispose() => Host.Dispose();

    /// <summary>A spawned canvas with one fixed-size image element per call of <paramref name="add"/>.</summary>
    public static Canvas SpawnCanvas(Engine engine, Action<SceneObject> add, int sortOrder = 0, string name = "Canvas")
    {
        var canvas = UiBuilder.CreateCanvas(name, sortOrder);
        add(canvas.Object);
        engine.Spawn(canvas.Object);
        return canvas;
    }

    /// <summary>An element placed by its bottom-left corner at <paramref name="min"/> (canvas units) with an image.</summary>
    public static UiRect Box(SceneObject parent, string name, Vector2 min, Vector2 size)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, min, size);
        rect.AddImage(UiColors.White);
        return rect;
    }
}
