using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Scenes;

/// <summary>
/// Loads scenes from the registry. A load "at once" replaces the scene at the end of the current frame
/// (objects kept across loads survive); an asynchronous load prepares over a few frames and then
/// waits, ready to activate, while its activation is held back.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private readonly List<SceneLoadOperation> _pending = new();
    private int? _loadNow;

    internal SceneLoader(Engine engine, SceneRegistry registry)
    {
        _engine = engine;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }

    /// <summary>Frames an asynchronous load takes to be ready to activate (simulated preparation).</summary>
    public int AsyncFramesToReady { get; set; } = 3;

    /// <summary>Raised after a scene has been built (its objects exist, their first frame is next).</summary>
    public event Action<string>? SceneLoaded;

    public void LoadScene(string name)
    {
        int index = Resolve(name);
        if (index >= 0) _loadNow = index;
    }

    public void LoadScene(int sceneIndex)
    {
        if (!Registry.Contains(sceneIndex))
        {
            _engine.Log.Error($"Scene with build index {sceneIndex} is not registered.");
            return;
        }
        _loadNow = sceneIndex;
    }

    public SceneLoadOperation? BeginSceneLoad(string name)
    {
        int index = Resolve(name);
        return index >= 0 ? BeginSceneLoad(index) : null;
    }

    public SceneLoadOperation? BeginSceneLoad(int sceneIndex)
    {
        if (!Registry.Contains(sceneIndex))
        {
            _engine.Log.Error($"Scene with build index {sceneIndex} is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(sceneIndex, Registry.NameAt(sceneIndex), AsyncFramesToReady);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads now, in the middle of whatever runs (tests and hosts start scenes with it).</summary>
    public void LoadSceneImmediately(string name) => Build(Resolve(name));

    private int Resolve(string name)
    {
        int i = Registry.IndexOf(name);
        if (i < 0) _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
        return i;
    }

    /// <summary>Advances asynchronous loads; once a frame, before the per-frame calls.</summary>
    internal void TickAsync()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        if (op.FramesLoaded < op.FramesToReady)
        {
            op.FramesLoaded++;
            op.Progress = op.IsReadyToActivate ? 0.9f : 0.9f * op.FramesLoaded / op.FramesToReady;
            return;
        }
        if (!op.ActivateWhenReady) return;
        _pending.RemoveAt(0);
        Build(op.SceneIndex);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    /// <summary>End of frame: applies a pending load at once.</summary>
    internal void ApplyPendingLoad()
    {
        if (_loadNow is not int index) return;
        _loadNow = null;
        Build(index);
    }

    private void Build(int index)
    {
        if (index < 0) return;
        _engine.Objects.UnloadScene();
        _engine.OnSceneUnloaded();
        string name = Registry.NameAt(index);
        ActiveSceneName = name;
        ActiveSceneIndex = index;
        LoadCount++;
        _engine.Objects.CurrentSceneName = name;
        try { Registry.BuilderAt(index)(_engine); }
        catch (Exception e) { _engine.Log.Error($"Building scene '{name}' failed: {e}"); }
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { _engine.Log.Error($"A scene-loaded handler of '{name}' failed: {e}"); }
    }
}
