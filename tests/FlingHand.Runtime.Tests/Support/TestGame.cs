using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Tests.Support;

/// <summary>
/// A headless game for one test: scenes built by the test, a private temporary data folder, no
/// console output. Frames advance only when the test asks (1/60 s each unless changed).
/// </summary>
internal sealed class TestGame : IDisposable
{
    public TestGame(SceneBuilder scene) : this(new SceneRegistry().Add("Test", scene)) { }

    public TestGame(SceneRegistry scenes, string? startScene = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "fh-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(
            new GameDefinition { Scenes = scenes, StartScene = startScene },
            new HostOptions { DataDirectory = DataDirectory, LogToConsole = false, Seed = 1 });
        Driver = new GameDriver(Host);
    }

    /// <summary>A game whose one scene is empty; tests spawn what they need.</summary>
    public static TestGame Empty() => new(_ => { });

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public Engine Engine => Host.Engine;

    public void Frames(int n) => Driver.RunFrames(n);
    public void Frame() => Host.RunFrame();

    public IEnumerable<LogEntry> Errors => Engine.Log.Recent.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Engine.Log.Recent.Where(e => e.Level == LogLevel.Warning);

    /// <summary>Spawns a born object with one component and returns the component.</summary>
    public T Spawn<T>(string name = "Object") where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        Engine.Spawn(o);
        return c;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Shared list of "who: what" lines in call order.</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();

    /// <summary>Lines of one subject, with the subject prefix removed.</summary>
    public List<string> Of(string who) =>
        Lines.Where(l => l.StartsWith(who + ":", StringComparison.Ordinal)).Select(l => l[(who.Length + 1)..]).ToList();
}

/// <summary>Writes every lifecycle call to a journal; hooks for tests to act inside a call.</summary>
internal class Probe : Component
{
    public Journal Journal { get; set; } = new();
    public string Label { get; set; } = "probe";
    public Action<Probe>? OnCreatedDo { get; set; }
    public Action<Probe>? OnFrameDo { get; set; }
    public Action<Probe>? OnFirstFrameDo { get; set; }
    public Action<Probe>? OnDestroyedDo { get; set; }
    public Action<Probe>? OnDeactivatedDo { get; set; }
    public int FrameCalls;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected internal override void OnCreated() { Note("Created"); OnCreatedDo?.Invoke(this); }
    protected internal override void OnActivated() => Note("Activated");
    protected internal override void OnFirstFrame() { Note("FirstFrame"); OnFirstFrameDo?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("PhysicsStep");
    protected internal override void OnFrame() { FrameCalls++; Note("Frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnAfterFrame() => Note("AfterFrame");
    protected internal override void OnDeactivated() { Note("Deactivated"); OnDeactivatedDo?.Invoke(this); }
    protected internal override void OnDestroyed() { Note("Destroyed"); OnDestroyedDo?.Invoke(this); }
}

/// <summary>A component with no per-frame work.</summary>
internal sealed class Marker : Component { }
