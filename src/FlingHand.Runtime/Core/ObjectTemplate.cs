namespace FlingHand.Runtime.Core;

/// <summary>
/// A named factory of an object tree (what a designer would author once and place many times).
/// <see cref="Build"/> returns an unborn tree; <see cref="Engine.Spawn(ObjectTemplate, Transform?)"/>
/// brings it to life, so authored fields are set before any creation call runs.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Engine, SceneObject> _build;

    public ObjectTemplate(string name, Func<Engine, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Build(Engine engine)
    {
        var root = _build(engine);
        if (root.Engine != null) throw new InvalidOperationException($"Template '{Name}' returned a live object; build unborn objects.");
        return root;
    }

    public override string ToString() => Name;
}
