using System.Numerics;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Content.Templates;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// The level drawn in the editor: every placed object built from its real template with its pose
/// and fields, then stripped to what draws (no bodies, minds or guns), so nothing moves, falls or
/// shoots while it is being edited. Each object is built on its own: a template or field the loader
/// would refuse marks that object (an unknown template shows as a magenta box) and the rest still shows.
/// </summary>
public sealed class EditorPreview
{
    private readonly Material Unknown = new(new Rgba(1f, 0f, 1f), lit: false) { Name = "UnknownTemplate" };

    private SceneObject? _root;
    private readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _faults = new(StringComparer.Ordinal);

    /// <summary>Built objects by their path in the file ("objects[2]", "extraSegments[0].objects[1]").</summary>
    public IReadOnlyDictionary<string, SceneObject> Objects => _objects;

    /// <summary>Why an object could not be built as written, by path.</summary>
    public IReadOnlyDictionary<string, string> Faults => _faults;

    public void Rebuild(Engine engine, EditableLevel level, TemplateRegistry registry, int layer)
    {
        _root?.Destroy();
        _objects.Clear();
        _faults.Clear();
        var root = new SceneObject("EditorLevel");
        Place(engine, root, level.Objects, "objects", registry);
        for (int i = 0; i < level.ExtraSegments.Count; i++)
        {
            var seg = level.ExtraSegments[i];
            var segObject = root.CreateChild(seg.Name, seg.Position);
            Place(engine, segObject, seg.Objects, $"extraSegments[{i}].objects", registry);
            if (i != layer) segObject.SetEnabled(false);
        }
        foreach (var o in root.SelfAndDescendants().ToList())
            foreach (var c in o.Components.ToList())
                if (!Draws(c)) c.Destroy();
        _root = engine.Spawn(root);
    }

    public void Clear()
    {
        _root?.Destroy();
        _root = null;
        _objects.Clear();
    }

    private void Place(Engine engine, SceneObject parent, List<EditableObject> list, string prefix, TemplateRegistry registry)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            string path = $"{prefix}[{i}]";
            SceneObject built;
            if (registry.TryGet(o.Template, out var template))
            {
                try { built = template.Build(engine); }
                catch (Exception e)
                {
                    _faults[path] = $"cannot be built ({e.Message})";
                    built = Placeholder(o.Template);
                }
            }
            else
            {
                _faults[path] = $"names no template '{o.Template}'";
                built = Placeholder(o.Template);
            }
            built.Transform.SetParent(parent.Transform, false);
            built.Transform.LocalPosition = o.Position;
            built.Transform.LocalRotation = MathUtil.FromEulerDegrees(o.Rotation) * built.Transform.LocalRotation;
            built.Transform.LocalScale *= o.Scale;
            if (o.Fields.Count > 0)
            {
                try
                {
                    var fields = o.Fields.ToDictionary(f => f.Key, f => System.Text.Json.JsonDocument.Parse(f.Value?.ToJsonString() ?? "null").RootElement.Clone(), StringComparer.Ordinal);
                    FieldOverrides.Apply(built, fields, registry, "editor", path, new LevelLinks());
                }
                catch (LevelLoadException e) { _faults[path] = $"{e.Field}: {e.Problem}"; }
                catch (Exception e) { _faults[path] = $"fields: {e.Message}"; }
            }
            Dress(engine, built);
            _objects[path] = built;
            Place(engine, built, o.Children, path + ".children", registry);
        }
    }

    /// <summary>An enemy puts on its hat, weapon and shield when it first plays; the preview shows them as it will.</summary>
    private static void Dress(Engine engine, SceneObject built)
    {
        foreach (var enemy in built.FindComponentsDownward<Gameplay.Enemy>(true))
        {
            Wear(engine, enemy.hatOfChoice, enemy.hatHolder);
            Wear(engine, enemy.weaponOfChoice, enemy.weaponHolder);
            Wear(engine, enemy.shieldOfChoice, enemy.shieldHolder);
        }
    }

    private static void Wear(Engine engine, ObjectTemplate? gear, Transform? holder)
    {
        if (gear == null || holder == null) return;
        try { gear.Build(engine).Transform.SetParent(holder, false); }
        catch (Exception) { /* gear that cannot be built is left off the picture, as the game would lose it */ }
    }

    private SceneObject Placeholder(string name)
    {
        var o = new SceneObject("Unknown " + name);
        o.AddComponent(new MeshDrawer(Mesh.Box, Unknown));
        return o;
    }

    private static bool Draws(Component c) => c is MeshDrawer or WorldText or VectorShape or ShapeGroup;

    /// <summary>The screen rectangle of an object's drawn parts (min and max corners in pixels); null when behind the camera.</summary>
    public static (Vector2 min, Vector2 max)? ScreenBox(Camera camera, SceneObject o)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var d in o.FindComponentsDownward<MeshDrawer>(false))
        {
            if (d.Mesh == null) continue;
            var b = d.Bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreen(corner);
                if (s.Z <= camera.NearClip) return null;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        if (!any)
        {
            var s = camera.WorldToScreen(o.Transform.Position);
            if (s.Z <= camera.NearClip) return null;
            return (new Vector2(s.X, s.Y) - new Vector2(12), new Vector2(s.X, s.Y) + new Vector2(12));
        }
        return (min, max);
    }
}
