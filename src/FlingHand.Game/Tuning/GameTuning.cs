/*
 * Holds the gameplay numbers in section objects and overlays them with values from a JSON file. Of
 * caches one instance per engine and fills it through Load, which reads the text and hands it to
 * Parse. Parse starts from a fully defaulted instance and matches JSON names to properties by
 * reflection, and ReadSection then writes accepted values into the existing section objects. The
 * read, syntax and value errors handled here become warnings through the warn callback, so callers
 * still get a complete instance.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tuning;

/// <summary>
/// The gameplay numbers of one running game, read from assets/tuning.json. The file is read value by
/// value: a missing value keeps its default silently; a value of the wrong kind, out of its limits or
/// unknown is named (file and field) in a warning and the rest is still used.
/// </summary>
public sealed class GameTuning
{
    public const string FileName = "tuning.json";

    public HandTuning Hand { get; init; } = new();
    public ChargeTuning Charge { get; init; } = new();
    public AbilityTuning Abilities { get; init; } = new();
    public EnemyTuning Enemies { get; init; } = new();
    public PlayerTuning Player { get; init; } = new();
    public PaceTuning Pace { get; init; } = new();
    public ShopTuning Shop { get; init; } = new();
    public ProgressTuning Progress { get; init; } = new();
    public ItemTuning Items { get; init; } = new();
    public ChallengeTuning Challenge { get; init; } = new();

    /// <summary>
    /// Comments and trailing commas are accepted so the file can be annotated by hand. Nesting
    /// deeper than 16 raises a JsonException, which Parse answers with the defaults.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>The engine's tuning, read from the shipped file on first use.</summary>
    public static GameTuning Of(Engine engine)
    {
        // Later calls return the stored instance without touching the disk, so an edit to the file
        // is not seen by an engine that has already loaded it.
        if (engine.Services.Get<GameTuning>() is { } tuning) return tuning;
        tuning = Load(Path.Combine(PlatformSettings.AssetsFolder, FileName), engine.Log.Warning);
        engine.Services.Set(tuning);
        return tuning;
    }

    /// <summary>Reads <paramref name="path"/>; a missing or unreadable file gives the defaults (an unreadable one with a warning).</summary>
    public static GameTuning Load(string path, Action<string> warn)
    {
        string name = Path.GetFileName(path);
        string json;
        // A missing file and an unreadable one both warn and give the defaults; they differ only
        // in the message. Other exception types pass through to the caller.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { warn($"{name}: not found, playing with the built-in numbers"); return new GameTuning(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{name}: unreadable ({e.Message}), playing with the built-in numbers");
            return new GameTuning();
        }
        return Parse(json, name, warn);
    }

    /// <summary>Reads the text of a tuning file named <paramref name="fileName"/> in warnings.</summary>
    public static GameTuning Parse(string json, string fileName, Action<string> warn)
    {
        var tuning = new GameTuning();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ReadOptions); }
        catch (JsonException e)
        {
            warn($"{fileName}: not valid JSON ({e.Message}), playing with the built-in numbers");
            return tuning;
        }
        // The elements read below belong to the document and are invalid once it is disposed.
        // Nothing outlives it, because values are copied out as int or float.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn($"{fileName}: expected an object of sections, playing with the built-in numbers");
                return tuning;
            }
            // Sections are found by reflection, so a new public section property with a setter or
            // init accessor is readable from the file with no change here.
            var sections = Properties(typeof(GameTuning));
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!sections.TryGetValue(member.Name, out var section))
                {
                    warn($"{fileName}: unknown section '{member.Name}' ignored");
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.Object)
                {
                    warn($"{fileName}: section '{member.Name}' is not an object; its defaults are used");
                    continue;
                }
                // The section object is changed in place, not replaced, so values the file leaves
                // out keep their defaults.
                ReadSection(section.GetValue(tuning)!, member.Value, $"{fileName}: {member.Name}", warn);
            }
        }
        return tuning;
    }

    private static void ReadSection(object target, JsonElement values, string where, Action<string> warn)
    {
        var fields = Properties(target.GetType());
        foreach (var member in values.EnumerateObject())
        {
            if (!fields.TryGetValue(member.Name, out var field))
            {
                warn($"{where}.{member.Name}: unknown value ignored");
                continue;
            }
            // This is the value held right now. If a name occurs twice, the later valid one wins;
            // if the second is invalid, the first one's value stays and is the one named in the
            // warning.
            object fallback = field.GetValue(target)!;
            // Reflection can set init-only properties after construction, which is what lets the
            // sections look read-only to ordinary code.
            if (TryRead(member.Value, field, out var value, out var problem)) field.SetValue(target, value);
            else warn($"{where}.{member.Name}: {problem}; using {Format(fallback)}");
        }
    }

    private static bool TryRead(JsonElement e, PropertyInfo field, out object value, out string problem)
    {
        // A placeholder for the failing returns; the caller uses value only when the result is
        // true.
        value = 0;
        var limits = field.GetCustomAttribute<LimitsAttribute>();
        bool whole = field.PropertyType == typeof(int);
        // The kind is tested first because TryGetDouble throws on anything but a number. The
        // finite test rejects a number too large for a double, such as 1e400.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            problem = $"expected a number, not {Describe(e)}";
            return false;
        }
        // The value is judged, not its spelling: 2.0 and 2e3 pass for an int, 2.5 does not.
        if (whole && d != Math.Floor(d))
        {
            problem = $"expected a whole number, not {e.GetRawText()}";
            return false;
        }
        // Both ends are allowed: with limits 0.1 to 10, 10 passes and 10.5 is refused. A property
        // without the attribute is not range-checked.
        if (limits != null && (d < limits.Min || d > limits.Max))
        {
            problem = $"{e.GetRawText()} is outside {Format(limits.Min)}..{Format(limits.Max)}";
            return false;
        }
        // The boxed type must match the property exactly, since SetValue does not turn a boxed
        // double into an int or float. That leaves int and float as the property types supported
        // here; another type needs its own branch.
        value = whole ? (object)(int)d : (float)d;
        problem = "";
        return true;
    }

    /// <summary>
    /// Names the kind in plain words for the warning. The last case shows the raw text, which is
    /// how a number that is not finite gets reported.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    /// <summary>
    /// The invariant culture keeps a decimal point in warnings on every machine, matching how the
    /// number is written in JSON.
    /// </summary>
    private static string Format(object v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";

    /// <summary>Public properties by their file name: the C# name with a lower-case first letter.</summary>
    private static Dictionary<string, PropertyInfo> Properties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite)
            .ToDictionary(p => char.ToLowerInvariant(p.Name[0]) + p.Name[1..], StringComparer.Ordinal);
}
