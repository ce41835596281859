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
    public static void Apply(SceneObject root, IReadOnlyDictionary<string, JsonElement> fields, TemplateRegistry registry, string file, string path)
    {
        foreach (var (name, value) in fields)
        {
            string fieldPath = $"{path}.fields.{name}";
            bool applied = false;
            foreach (var component in root.Components)
            {
                var type = component.GetType();
                var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
                if (field != null && !field.IsInitOnly)
                {
                    field.SetValue(component, Convert(value, field.FieldType, registry, file, fieldPath));
                    applied = true;
                    break;
                }
                var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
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

    private static object? Convert(JsonElement v, Type type, TemplateRegistry registry, string file, string path)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (t == typeof(float)) return Number(v, file, path);
            if (t == typeof(double)) return (double)Number(v, file, path);
            if (t == typeof(int))
            {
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
        throw new LevelLoadException(file, path, $"is of type {t.Name}, which level files cannot set");
    }

    private static float Number(JsonElement v, string file, string path)
    {
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw Bad(file, path, "a number");
        return v.GetSingle();
    }

    private static LevelLoadException Bad(string file, string path, string what) => new(file, path, $"must be {what}");
}
