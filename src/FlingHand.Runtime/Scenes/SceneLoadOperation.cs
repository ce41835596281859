using FlingHand.Runtime.Routines;

namespace FlingHand.Runtime.Scenes;

/// <summary>
/// An asynchronous scene load. It prepares over a few frames (progress climbs to 0.9), then
/// <see cref="IsReadyToActivate"/> turns true; with <see cref="ActivateWhenReady"/> false it waits
/// there. Once allowed, the scene replaces the current one on a later frame and <see cref="IsDone"/>
/// turns true with progress 1.
/// </summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(int sceneIndex, string sceneName, int framesToReady)
    {
        SceneIndex = sceneIndex;
        SceneName = sceneName;
        FramesToReady = Math.Max(1, framesToReady);
    }

    public int SceneIndex { get; }
    public string SceneName { get; }
    public float Progress { get; internal set; }

    /// <summary>Prepared: activation is all it waits for (stays true once the scene is built).</summary>
    public bool IsReadyToActivate => FramesLoaded >= FramesToReady;

    public bool IsDone { get; internal set; }
    public bool ActivateWhenReady { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesToReady { get; }
    internal int FramesLoaded { get; set; }

    bool IAwaitable.IsComplete() => IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
