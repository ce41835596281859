using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Scenes;

/// <summary>Builds the objects of one scene into an engine.</summary>
public delegate void SceneBuilder(Engine engine);

/// <summary>The scenes a game ships: builders by name and by build position.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string name, SceneBuilder build)> _scenes = new();

    /// <summary>Adds a scene at the next build position.</summary>
    public SceneRegistry Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.");
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);
    public string NameAt(int sceneIndex) => _scenes[sceneIndex].name;
    public bool Contains(string name) => IndexOf(name) >= 0;
    public bool Contains(int sceneIndex) => sceneIndex >= 0 && sceneIndex < _scenes.Count;
    internal SceneBuilder BuilderAt(int sceneIndex) => _scenes[sceneIndex].build;
    public IEnumerable<string> Names => _scenes.Select(s => s.name);
}
