using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content.Levels;

/// <summary>Transform fields that name another object of the level, linked once every object is placed.</summary>
public sealed class LevelLinks
{
    private readonly List<(string name, string file, string path, Action<Transform?> set)> _pending = new();

    public void Add(string name, string file, string path, Action<Transform?> set) => _pending.Add((name, file, path, set));

    /// <summary>Links every pending field to the object of that name under <paramref name="root"/>.</summary>
    public void Resolve(SceneObject root)
    {
        foreach (var (name, file, path, set) in _pending)
        {
            var target = root.Transform.FindDeep(name)
                ?? throw new LevelLoadException(file, path, $"names no object '{name}' in this level");
            set(target);
        }
        _pending.Clear();
    }
}
