using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    private static Dictionary<string, Dictionary<string, object?>> Parse(string json)
    {
        var table = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        JsonNode? root;
        try { root = JsonNode.Parse(json ?? ""); }
        catch (JsonException e)
        {
            ActiveEngine.Warning("[Localization] locale table unreadable: " + e.Message);
            return table;
        }
        if (root is not JsonObject ids) return table;
        foreach (var (id, node) in ids)
        {
            var entry = new Dictionary<string, object?>(StringComparer.Ordinal);
            if (node is JsonObject langs)
            {
                foreach (var (lang, value) in langs) entry[lang] = Scalar(value);
            }
            table[id] = entry;
        }
        return table;
    }

    private static object? Scalar(JsonNode? node) => node is JsonValue v ? v.GetValueKind() switch
    {
        JsonValueKind.String => v.GetValue<string>(),
        JsonValueKind.Number => v.GetValue<double>(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    } : null;

    [GeneratedRegex(@"\{([^)]*)\}")]
    private static partial Regex Placeholder();
}
