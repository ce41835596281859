/*
 * Maps names to object templates in one dictionary with case-sensitive, ordinal keys. Registration
 * goes through Add, and the lookups differ only in how they treat a miss: TryGet returns false,
 * Find returns null (also for a null name) and Get throws.
 */
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content.Templates;

/// <summary>The object templates of the game by name, as level files and scenes refer to them.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public void Add(ObjectTemplate template)
    {
        // TryAdd keeps the first registration, so a duplicate name throws instead of silently
        // replacing a template.
        if (!_templates.TryAdd(template.Name, template))
            throw new ArgumentException($"Template '{template.Name}' is registered twice.");
    }

    public ObjectTemplate Add(string name, Func<Engine, SceneObject> build)
    {
        var t = new ObjectTemplate(name, build);
        Add(t);
        return t;
    }

    public bool TryGet(string name, out ObjectTemplate template) => _templates.TryGetValue(name, out template!);

    public ObjectTemplate Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public ObjectTemplate? Find(string? name) => name != null && _templates.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<string> Names => _templates.Keys;
}
