using System.Numerics;

namespace FlingHand.Runtime.Core;

/// <summary>
/// A node of the scene: a transform, a name, a tag, a layer, an active flag and components.
/// A new object is "unborn" until it is added to an engine (directly, by a scene builder or by
/// instantiating a template); components added before that get their creation call at birth, so
/// authored fields can be set first.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    private static long _made;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        Serial = Interlocked.Increment(ref _made);
    }

    /// <summary>
    /// Grows with every object made, so of two objects the one made first has the smaller number: an
    /// order that is the same in every run, unlike identity hash codes.
    /// </summary>
    public long Serial { get; }

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;

    private int _layer;

    /// <summary>Layer number 0..31; see <see cref="LayerTable"/> for names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Engine?.Objects.OnLayerChanged(this);
        }
    }

    public Transform Transform { get; }
    public Engine? Engine { get; private set; }
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    /// <summary>True once the object is part of a running engine and not destroyed.</summary>
    public bool IsBorn => Stage is ObjectStage.Live or ObjectStage.Dying;
    public ObjectStage Stage { get; private set; }
    public bool IsDestroyed => Stage == ObjectStage.Destroyed;
    public bool IsDestroyPending => Stage == ObjectStage.Dying;

    /// <summary>Survives scene loads (set on the root of the object's tree).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Name of the scene the object was born into (kept objects keep their first scene's name).</summary>
    public string SceneName { get; internal set; } = "";

    public bool EnabledSelf => _activeSelf;

    public bool EnabledInTree
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public void SetEnabled(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = EnabledInTree;
        _activeSelf = active;
        if (Engine != null && wasActive != EnabledInTree) Engine.Objects.OnHierarchyActiveChanged(this, !wasActive);
    }

    public bool HasTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Engine?.Objects.OnComponentAdded(component);
        return component;
    }

    /// <summary>Creates and attaches a component of a type known only at run time.</summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}"));
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Searches this object, then its children depth-first.</summary>
    public T? FindComponentDownward<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || EnabledInTree)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.ChildAt(i).Owner.FindComponentDownward<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] FindComponentsDownward<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectDownward(list, includeInactive);
        return list.ToArray();
    }

    public void CollectDownward<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !EnabledInTree) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
        // By index: enumerating the read-only view would box an enumerator for every object of the tree.
        var tree = Transform;
        for (int i = 0; i < tree.ChildCount; i++) tree.ChildAt(i).Owner.CollectDownward(into, includeInactive);
    }

    public T? FindComponentUpward<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every object of the subtree rooted here, this one first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.Owner.SelfAndDescendants())
                yield return d;
    }

    // ---- lifetime ----

    /// <summary>Destroys this object and its children at the end of the frame (or after
    /// <paramref name="delaySeconds"/> of game clock). An unborn object is discarded at once.</summary>
    public void Destroy(float delaySeconds = 0)
    {
        if (Engine != null) Engine.Objects.Destroy(this, delaySeconds);
        else MarkDestroyedUnborn();
    }

    /// <summary>Keeps the object (and its tree) across scene loads; moves it to the root.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        KeptAcrossLoads = true;
    }

    public override string ToString() => Name;

    /// <summary>True when the reference names a live object (not null, not destroyed).</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    internal void Bind(Engine engine, string sceneName)
    {
        Engine = engine;
        SceneName = sceneName;
        Stage = ObjectStage.Live;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void MarkDestroyed() => Stage = ObjectStage.Destroyed;

    internal void MarkDying()
    {
        if (Stage == ObjectStage.Live) Stage = ObjectStage.Dying;
    }

    private void MarkDestroyedUnborn()
    {
        foreach (var o in SelfAndDescendants())
        {
            foreach (var c in o._components) c.MarkDestroyed();
            o.Stage = ObjectStage.Destroyed;
        }
        Transform.DetachFromParentSilently();
    }

    internal void OnParentChanged()
    {
        // Activation can change when the new parent is inactive.
        if (Engine != null) Engine.Objects.OnParentChanged(this);
        // An unborn object put under a live one joins it, as a child made with CreateChild does;
        // otherwise it would sit in the scene, found by searches, with components never called.
        else if (!IsDestroyed && Transform.Parent?.Owner is { IsBorn: true } parent) parent.Engine!.Objects.Adopt(this);
    }

    // ---- convenience for building trees ----

    /// <summary>Creates an unborn child (born with this object, or at once when this one is born).</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = localPosition;
        if (Engine != null && !IsDestroyed) Engine.Objects.Adopt(child);
        return child;
    }
}
