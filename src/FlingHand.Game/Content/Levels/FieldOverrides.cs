/*
 * Writes the overrides of one placed object into its components through reflection. Apply takes
 * them one at a time: a plain name goes to the first component that can take it, a dotted name
 * through ApplyToParts to the matching components of the whole tree. Convert makes the value,
 * recursing through ReadList for arrays and lists, and a value that does not fit ends as a
 * LevelLoadException with file and field path. Transform fields differ in timing: LinkLater queues
 * them in LevelLinks, which the caller must resolve once the tree is complete.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using FlingHand.Game.Content.Templates;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Levels;

/// <summary>
/// Writes a level file's field overrides into the public fields (or settable properties) of the
/// components on a template's root object, converting JSON values to the field's type. Template
/// references are looked up by name.
/// </summary>
public static class FieldOverrides
{
    /// <summary>
    /// Stops at the first override that fails, with the earlier ones already written. Without
    /// links, a transform field can only be set to null.
    /// </summary>
    public static void Apply(SceneObject root, IReadOnlyDictionary<string, JsonElement> fields, TemplateRegistry registry, string file, string path, LevelLinks? links = null)
    {
        foreach (var (name, value) in fields)
        {
            string fieldPath = $"{path}.fields.{name}";
            int dot = name.IndexOf('.');
            // Only the first dot splits the name: "Gun.timer" becomes type "Gun" and field
            // "timer". A name that starts with a dot has index 0, is looked up whole and ends in
            // the error below.
            if (dot > 0)
            {
                ApplyToParts(root, name[..dot], name[(dot + 1)..], value, registry, file, fieldPath, links);
                continue;
            }
            bool applied = false;
            foreach (var component in root.Components)
            {
                var type = component.GetType();
                var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
                if (field != null && !field.IsInitOnly && field.FieldType == typeof(Transform))
                {
                    var target = component;
                    var f = field;
                    // The setter may run long after this loop has moved on, so it captures this
                    // component and field. The override counts as applied now; a wrong object name
                    // can only come up when the links are resolved.
                    LinkLater(value, links, file, fieldPath, t => f.SetValue(target, t));
                    applied = true;
                    break;
                }
                if (field != null && !field.IsInitOnly)
                {
                    field.SetValue(component, Convert(value, field.FieldType, registry, file, fieldPath));
                    applied = true;
                    // The first component in order that has the member wins; a later one with the
                    // same field name keeps its value.
                    break;
                }
                var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                // CanWrite is also true for a private setter, hence the extra check. Such a
                // property is passed over and the search goes on with the next component.
                if (prop != null && prop.CanWrite && prop.SetMethod!.IsPublic)
                {
                    prop.SetValue(component, Convert(value, prop.PropertyType, registry, file, fieldPath));
                    applied = true;
                    break;
                }
            }
            if (!applied)
                throw new LevelLoadException(file, fieldPath, $"no component of '{root.Name}' has a public field of this name");
        }
    }

    /// <summary>
    /// "Type.field" sets the field on every component of that type anywhere in the object's tree
    /// (a turret's gun timer, the guns of a helicopter).
    /// </summary>
    private static void ApplyToParts(SceneObject root, string typeName, string fieldName, JsonElement value, TemplateRegistry registry, string file, string fieldPath, LevelLinks? links)
    {
        // The type name must match exactly, so components of a derived class are not picked up.
        // The root's own components count too.
        var targets = root.SelfAndDescendants().SelectMany(o => o.Components).Where(c => c.GetType().Name == typeName).ToList();
        if (targets.Count == 0)
            throw new LevelLoadException(file, fieldPath, $"'{root.Name}' has no part with a {typeName}");
        foreach (var c in targets)
        {
            var type = c.GetType();
            var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
            // Unlike the undotted form, this one sets fields only, no properties, and refuses
            // transforms instead of linking them.
            if (field == null || field.IsInitOnly || field.FieldType == typeof(Transform))
                throw new LevelLoadException(file, fieldPath, $"{typeName} has no public field of this name that a level can set");
            // Converted anew for each target, so that each gets its own array or list instead of
            // sharing one.
            field.SetValue(c, Convert(value, field.FieldType, registry, file, fieldPath));
        }
    }

    /// <summary>A transform field names another object of the same level; it is linked once the whole level is built.</summary>
    private static void LinkLater(JsonElement v, LevelLinks? links, string file, string path, Action<Transform?> set)
    {
        if (v.ValueKind == JsonValueKind.Null) { set(null); return; }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Bad(file, path, "the name of an object in this level");
        if (links == null) throw new LevelLoadException(file, path, "can only name objects inside a level");
        links.Add(v.GetString()!, file, path, set);
    }

    /// <summary>
    /// Returns a boxed value ready for SetValue. JSON null is accepted for a template field only;
    /// the other types refuse it, nullable ones included. The path grows with each list level, such
    /// as "objects[3].fields.waves[2]", so an error names the exact entry.
    /// </summary>
    private static object? Convert(JsonElement v, Type type, TemplateRegistry registry, string file, string path)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (t.IsArray && t.GetArrayRank() == 1)
            {
                var items = ReadList(v, t.GetElementType()!, registry, file, path);
                var array = Array.CreateInstance(t.GetElementType()!, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = t.GetGenericArguments()[0];
                var list = (System.Collections.IList)Activator.CreateInstance(t)!;
                foreach (var item in ReadList(v, element, registry, file, path)) list.Add(item);
                return list;
            }
            if (t == typeof(float)) return Number(v, file, path);
            if (t == typeof(double)) return (double)Number(v, file, path);
            if (t == typeof(int))
            {
                // 2.5 and 3000000000 both fail here: one has a fraction, the other is beyond the
                // int range.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Bad(file, path, "a whole number");
                return i;
            }
            if (t == typeof(bool))
            {
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Bad(file, path, "true or false"),
                };
            }
            if (t == typeof(string))
            {
                if (v.ValueKind != JsonValueKind.String) throw Bad(file, path, "a string");
                return v.GetString();
            }
            if (t == typeof(ObjectTemplate))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw Bad(file, path, "a template name");
                string name = v.GetString()!;
                return registry.Find(name) ?? throw new LevelLoadException(file, path, $"names no template '{name}'");
            }
            if (t == typeof(Vector3)) return LevelFileReader.ReadVector(file, path, v);
            if (t == typeof(Rgba))
            {
                // Three entries leave alpha at 1. An entry that is no number makes GetSingle throw
                // InvalidOperationException, which the catch below turns into a load error.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) throw Bad(file, path, "a colour [r, g, b] or [r, g, b, a]");
                var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                return new Rgba(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
            }
            if (t.IsEnum)
            {
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), out var e)) return e;
                throw Bad(file, path, $"one of {string.Join(", ", Enum.GetNames(t))}");
            }
        }
        catch (LevelLoadException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new LevelLoadException(file, path, $"cannot be read as {t.Name} ({e.Message})", e);
        }
        // Reached by types without a rule above, such as long or a Transform property.
        throw new LevelLoadException(file, path, $"is of type {t.Name}, which level files cannot set");
    }

    /// <summary>At most this many entries in a list field: a level is small, a huge list is a damaged file.</summary>
    public const int MaxListLength = 256;

    private static List<object?> ReadList(JsonElement v, Type element, TemplateRegistry registry, string file, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(file, path, "a list");
        if (v.GetArrayLength() > MaxListLength) throw Bad(file, path, $"a list of at most {MaxListLength} entries");
        var items = new List<object?>();
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var item = Convert(e, element, registry, file, $"{path}[{i}]");
            // A single template field may be null but a list entry may not, so code that walks the
            // list meets no gaps.
            if (item == null && element == typeof(ObjectTemplate)) throw Bad(file, $"{path}[{i}]", "a template name");
            items.Add(item);
            i++;
        }
        return items;
    }

    private static float Number(JsonElement v, string file, string path)
    {
        // The kind is tested first because GetSingle throws on anything but a number. A value such
        // as 1e39 is too large for a float and reads as infinity, so it is refused too.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw Bad(file, path, "a number");
        return v.GetSingle();
    }

    private static LevelLoadException Bad(string file, string path, string what) => new(file, path, $"must be {what}");
}
