using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using FlingHand.Game.Core;

namespace FlingHand.Game.Locale;

/// <summary>
/// The text table: ids to language codes to texts. Answers the text of an id in the language in use
/// (falling back to the default language, then English) and fills a template's placeholder.
/// </summary>
public partial class LocaleManager
{
    private readonly Func<string> _systemLanguage;

    public bool inited;
    public string langCode = "ZH";
    public string defaultLang = "ZH";
    public Dictionary<string, Dictionary<string, object?>> library = new(StringComparer.Ordinal);
    public string OVERRIDE_LOCALE = "";

    /// <param name="systemLanguageCode">Code of the system's language; the process's culture when absent.</param>
    public LocaleManager(Func<string>? systemLanguageCode = null) =>
        _systemLanguage = systemLanguageCode ?? LanguageHelper.Get2LetterISOCodeFromSystemLanguage;

    public void init(string jsonString)
    {
        if (inited) return;
        OVERRIDE_LOCALE = "";
        langCode = _systemLanguage();
        library = Parse(jsonString);
        inited = true;
    }

    public void setLanguage(string langCode) => this.langCode = langCode;

    public string getText(string id, bool toUpper = false)
    {
        string lang = langCode;
        if (!string.IsNullOrEmpty(OVERRIDE_LOCALE))
        {
            lang = OVERRIDE_LOCALE;
            ActiveEngine.Warning("[LOCALIZATION] USING OVERRIDE LOCALE:" + OVERRIDE_LOCALE);
        }
        string result = "";
        if (library.TryGetValue(id, out var entry))
        {
            if (entry.TryGetValue(lang, out var text)) result = AsText(text);
            if (string.IsNullOrEmpty(result))
            {
                if (entry.TryGetValue(defaultLang, out var def)) result = AsText(def);
                else if (entry.TryGetValue("EN", out var en)) result = AsText(en);
                else ActiveEngine.Warning("[Localization] id not found: " + id);
            }
        }
        return toUpper ? result.ToUpperInvariant() : result;
    }

    /// <summary>
    /// Replaces the placeholder of <paramref name="input"/> ("{id}") with the text of the id. The
    /// pattern is greedy: with two placeholders the whole stretch from the first opening brace to
    /// the last closing one is taken as one id, which is not found and so becomes empty.
    /// </summary>
    public string fixText(string input, bool toUpper = false)
    {
        input ??= "";
        var match = Placeholder().Match(input);
        for (int g = 0; g < 2; g++)
        {
            string groupText = match.Success ? match.Groups[g].Value : "";
            input = input.Replace("{" + groupText + "}", getText(groupText, false), StringComparison.Ordinal);
        }
        return toUpper ? input.ToUpperInvariant() : input;
    }

    private static string AsText(object? value) => value switch
    {
        string s => s,
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => "",
    };

    /// <summary>Reads the table; an id or language written twice keeps its last text, with a warning.</summary>
    private static Dictionary<string, Dictionary<string, object?>> Parse(string json)
    {
        var table = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? ""); }
        catch (JsonException e)
        {
            ActiveEngine.Warning("[Localization] locale table unreadable: " + e.Message);
            return table;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return table;
            foreach (var id in doc.RootElement.EnumerateObject())
            {
                var entry = new Dictionary<string, object?>(StringComparer.Ordinal);
                if (id.Value.ValueKind == JsonValueKind.Object)
                {
                    foreach (var lang in id.Value.EnumerateObject())
                    {
                        if (entry.ContainsKey(lang.Name)) ActiveEngine.Warning($"[Localization] '{id.Name}' has '{lang.Name}' more than once; the last is used.");
                        entry[lang.Name] = Scalar(lang.Value);
                    }
                }
                if (table.ContainsKey(id.Name)) ActiveEngine.Warning($"[Localization] id '{id.Name}' is written more than once; the last is used.");
                table[id.Name] = entry;
            }
        }
        return table;
    }

    private static object? Scalar(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    [GeneratedRegex(@"\{([^)]*)\}")]
    private static partial Regex Placeholder();
}
