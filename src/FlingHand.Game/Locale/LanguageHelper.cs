/*
 * Turns a .NET culture into a language code for the locale table. FromCulture settles null, the
 * invariant culture and traditional Chinese first, then looks up the two-letter name and falls
 * back to "EN". LocaleManager reads the process's culture through it unless given another source,
 * as GameTexts does when a system language service exists.
 */
using System.Collections.Frozen;
using System.Globalization;

namespace FlingHand.Game.Locale;

/// <summary>Turns the system's user-interface language into the locale table's two-letter code.</summary>
public static class LanguageHelper
{
    /// <summary>
    /// A value is not always the key in capitals: "be" gives "BY", "he" gives "IW", "id" gives
    /// "IN", and "sr", "hr" and "bs" share "SH". Values are matched case-sensitively against the
    /// table's language codes.
    /// </summary>
    private static readonly FrozenDictionary<string, string> Codes = new Dictionary<string, string>
    {
        ["af"] = "AF", ["ar"] = "AR", ["eu"] = "EU", ["be"] = "BY", ["bg"] = "BG", ["ca"] = "CA",
        ["zh"] = "ZH", ["cs"] = "CS", ["da"] = "DA", ["nl"] = "NL", ["en"] = "EN", ["et"] = "ET",
        ["fo"] = "FO", ["fi"] = "FI", ["fr"] = "FR", ["de"] = "DE", ["el"] = "EL", ["he"] = "IW",
        ["hu"] = "HU", ["is"] = "IS", ["id"] = "IN", ["it"] = "IT", ["ja"] = "JA", ["ko"] = "KO",
        ["lv"] = "LV", ["lt"] = "LT", ["nb"] = "NO", ["nn"] = "NO", ["no"] = "NO", ["pl"] = "PL",
        ["pt"] = "PT", ["ro"] = "RO", ["ru"] = "RU", ["sh"] = "SH", ["sr"] = "SH", ["hr"] = "SH",
        ["bs"] = "SH", ["sk"] = "SK", ["sl"] = "SL", ["es"] = "ES", ["sv"] = "SV", ["th"] = "TH",
        ["tr"] = "TR", ["uk"] = "UK", ["vi"] = "VI",
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>The code of the process's user-interface culture.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage() => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The code of <paramref name="culture"/>; "ZT" for traditional Chinese, "EN" for anything unknown.</summary>
    public static string FromCulture(CultureInfo? culture)
    {
        if (culture == null || culture.Equals(CultureInfo.InvariantCulture)) return "EN";
        string lang = culture.TwoLetterISOLanguageName;
        // Has to precede the lookup, which would turn every "zh" culture into "ZH".
        if (lang == "zh" && IsTraditionalChinese(culture)) return "ZT";
        return Codes.TryGetValue(lang, out var code) ? code : "EN";
    }

    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        // Climbs the parent chain, which ends at the invariant culture: "zh-TW" matches at once,
        // while "zh-CN" reaches the end without a match.
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            var name = c.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name is "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT") return true;
        }
        return false;
    }
}
