using System.Globalization;
using System.Numerics;
using System.Reflection;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Editor;

/// <summary>How the side panel edits a field: steps for numbers, a switch, a list to cycle, or typed JSON.</summary>
public enum FieldKind { Number, WholeNumber, Switch, Choice, TemplateName, ObjectName, Text, Json }

/// <summary>A field a level may set on a template's root, with the template's own value.</summary>
public sealed record FieldInfoRow(string Name, FieldKind Kind, string Default, IReadOnlyList<string> Choices);

/// <summary>
/// The public fields and settable properties of the game's components on a template's root: what a
/// level file's "fields" can set, read from the template itself so the panel never offers a name the
/// loader would refuse.
/// </summary>
public static class FieldCatalog
{
    public static IReadOnlyList<FieldInfoRow> Of(SceneObject root, IEnumerable<string> templateNames)
    {
        var rows = new List<FieldInfoRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var names = templateNames.OrderBy(n => n, StringComparer.Ordinal).ToList();
        foreach (var component in root.Components)
        {
            var type = component.GetType();
            if (type.Assembly != typeof(FieldCatalog).Assembly) continue; // runtime parts (drawers, bodies) are not level data
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly || !seen.Add(f.Name)) continue;
                if (Row(f.Name, f.FieldType, () => f.GetValue(component), names) is { } row) rows.Add(row);
            }
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!p.CanWrite || p.SetMethod?.IsPublic != true || p.GetIndexParameters().Length > 0 || !seen.Add(p.Name)) continue;
                if (Row(p.Name, p.PropertyType, () => p.GetValue(component), names) is { } row) rows.Add(row);
            }
        }
        return rows;
    }

    private static FieldInfoRow? Row(string name, Type type, Func<object?> read, IReadOnlyList<string> templates)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        object? value;
        try { value = read(); }
        catch (Exception) { value = null; }
        if (t == typeof(float) || t == typeof(double)) return new(name, FieldKind.Number, Convert.ToDouble(value ?? 0, CultureInfo.InvariantCulture).ToString("0.###", CultureInfo.InvariantCulture), Array.Empty<string>());
        if (t == typeof(int)) return new(name, FieldKind.WholeNumber, Convert.ToString(value ?? 0, CultureInfo.InvariantCulture)!, Array.Empty<string>());
        if (t == typeof(bool)) return new(name, FieldKind.Switch, value is true ? "true" : "false", Array.Empty<string>());
        if (t == typeof(string)) return new(name, FieldKind.Text, value is string s ? "\"" + s + "\"" : "null", Array.Empty<string>());
        if (t.IsEnum) return new(name, FieldKind.Choice, value?.ToString() ?? "", Enum.GetNames(t));
        if (t == typeof(ObjectTemplate)) return new(name, FieldKind.TemplateName, (value as ObjectTemplate)?.Name ?? "none", templates);
        if (t == typeof(Transform)) return new(name, FieldKind.ObjectName, (value as Transform)?.Owner.Name ?? "none", Array.Empty<string>());
        if (t == typeof(Vector3)) return new(name, FieldKind.Json, value is Vector3 v ? TidyVector(v) : "[0, 0, 0]", Array.Empty<string>());
        if (t == typeof(Rgba)) return new(name, FieldKind.Json, value is Rgba c ? $"[{Num(c.R)}, {Num(c.G)}, {Num(c.B)}, {Num(c.A)}]" : "", Array.Empty<string>());
        bool list = (t.IsArray && t.GetArrayRank() == 1) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
        if (list)
        {
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (element == typeof(float) || element == typeof(int) || element == typeof(string) || element == typeof(Vector3) || element == typeof(ObjectTemplate) || element.IsEnum)
                return new(name, FieldKind.Json, "[...]", Array.Empty<string>());
        }
        return null;
    }

    private static string Num(float f) => TidyLevelWriter.Num(MathF.Round(f, 3));
    private static string TidyVector(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";
}
