/*
 * Exercises text lookup by id and language, the filling of placeholders in templates, and the
 * mapping from a culture name to a table code. The lookup tests build their manager through Make,
 * which passes a fixed language and loads a small inline table, so the results don't depend on the
 * machine's culture. The last test loads the shipped locale.json from the output directory
 * instead, and so needs that asset beside the test assembly.
 */
using System.Globalization;
using FlingHand.Game.Locale;

namespace FlingHand.Game.Tests.Locale;

public class LocaleManagerTests
{
    /// <summary>
    /// Each row leaves out or blanks a different language, so every fallback step has an id that
    /// reaches it; only got_it is filled in for all three.
    /// </summary>
    private const string Table = """
    {
      "level": { "ZH": "关卡", "EN": "Level" },
      "en_only": { "EN": "Only English" },
      "zh_empty": { "ZH": "", "EN": "English" },
      "fr_only": { "FR": "Français" },
      "got_it": { "ZH": "知道了", "EN": "Got it", "FR": "Compris" }
    }
    """;

    private static LocaleManager Make(string system, string table = Table)
    {
        var m = new LocaleManager(() => system);
        m.init(table);
        return m;
    }

    [Theory]
    [InlineData("ZH", "level", "关卡")]
    [InlineData("FR", "level", "关卡")]         // missing language: the default language
    [InlineData("FR", "en_only", "Only English")] // no default language either: English
    [InlineData("ZH", "zh_empty", "")]          // the default member exists, so English is not tried
    [InlineData("EN", "zh_empty", "English")]
    [InlineData("FR", "got_it", "Compris")]
    [InlineData("ZH", "fr_only", "")]           // nothing usable: empty, with a warning
    [InlineData("ZH", "unknown", "")]
    public void GetText_FallsBackToTheDefaultLanguageThenEnglish(string lang, string id, string expected)
    {
        Assert.Equal(expected, Make(lang).getText(id, false));
    }

    [Fact]
    public void GetText_UpperCasesWhenAsked() => Assert.Equal("GOT IT", Make("EN").getText("got_it", true));

    [Fact]
    public void OverrideLocale_ReplacesTheLanguageInEveryLookup()
    {
        var m = Make("ZH");
        // The system language stays ZH, whose own text is 关卡, so "Level" can only come through the
        // override.
        m.OVERRIDE_LOCALE = "EN";
        Assert.Equal("Level", m.getText("level"));
    }

    /// <summary>
    /// The match runs from the first opening brace to the last closing one. In "A {level}-{got_it}
    /// B" the id is therefore "level}-{got_it", which is unknown and becomes empty, leaving the two
    /// spaces around it.
    /// </summary>
    [Theory]
    [InlineData("Lv {level}", "Lv 关卡")]
    [InlineData("{level} - {level}", "")]            // greedy: the whole stretch is one unknown id
    [InlineData("A {level}-{got_it} B", "A  B")]
    [InlineData("no braces", "no braces")]
    [InlineData("empty {} pair", "empty  pair")]
    [InlineData("{unknown}", "")]
    public void FixText_ReplacesTheFirstGreedyPlaceholder(string template, string expected)
    {
        Assert.Equal(expected, Make("ZH").fixText(template, false));
    }

    /// <summary>
    /// Upper-casing applies to the literal "Level: " as well as to the text looked up for the
    /// placeholder.
    /// </summary>
    [Fact]
    public void FixText_UpperCasesAWholeTemplate() => Assert.Equal("LEVEL: LEVEL", Make("EN").fixText("Level: {level}", true));

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ broken")]
    public void TableThatIsNotAnObject_LeavesTheTableEmpty(string json)
    {
        // An array, a bare string and malformed JSON must all leave init finished without an
        // exception, so later lookups return empty text.
        var m = Make("ZH", json);
        Assert.True(m.inited);
        Assert.Empty(m.library);
        Assert.Equal("", m.getText("level"));
    }

    [Fact]
    public void Init_RunsOnce()
    {
        var m = Make("EN");
        // The second table is ignored because the manager is already initialised; the first
        // table's text must survive.
        m.init("""{ "level": { "EN": "Other" } }""");
        Assert.Equal("Level", m.getText("level"));
    }

    /// <summary>
    /// Chinese splits by script or region into ZH and ZT, some languages use a code unlike their
    /// culture name, and both an unlisted language and the invariant culture end at EN.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "ZH")]
    [InlineData("zh-Hans", "ZH")]
    [InlineData("zh-SG", "ZH")]
    [InlineData("zh-TW", "ZT")]
    [InlineData("zh-HK", "ZT")]
    [InlineData("zh-Hant", "ZT")]
    [InlineData("en-GB", "EN")]
    [InlineData("fr-CA", "FR")]
    [InlineData("he-IL", "IW")]
    [InlineData("id-ID", "IN")]
    [InlineData("be-BY", "BY")]
    [InlineData("nb-NO", "NO")]
    [InlineData("sr-Latn-RS", "SH")]
    [InlineData("sw-KE", "EN")]
    [InlineData("", "EN")]
    public void LanguageHelper_MapsTheCultureToTheTableCode(string culture, string code)
    {
        Assert.Equal(code, LanguageHelper.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void ShippedTable_HasEveryIdTheCodeUsesInChineseAndEnglish()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "locale", "locale.json");
        var m = new LocaleManager(() => "ZH");
        m.init(File.ReadAllText(path));
        foreach (var id in new[] { "level", "doublekill", "triplekill", "megakill", "got_it" })
        {
            // The cast turns a value that is not a string into null, so it fails like an empty
            // one, and the id is printed as the failure message.
            Assert.False(string.IsNullOrEmpty(m.library[id]["ZH"] as string), id);
            Assert.False(string.IsNullOrEmpty(m.library[id]["EN"] as string), id);
        }
    }
}
