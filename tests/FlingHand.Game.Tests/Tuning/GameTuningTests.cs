/*
 * Checks how the tuning file is read: good values replace the defaults, a bad value falls back
 * alone with a warning, and a damaged or missing file yields the built-in numbers. Parse feeds
 * JSON text to the reader and collects its warnings. Values flattens a whole tuning object into
 * named entries by reflection, so two tunings can be compared at once. The shipped file is held
 * against the same defaults, which ties the file and the code together.
 */
using System.Reflection;
using FlingHand.Game.Tuning;

namespace FlingHand.Game.Tests.Tuning;

public class GameTuningTests
{
    private static (GameTuning tuning, List<string> warnings) Parse(string json)
    {
        var warnings = new List<string>();
        return (GameTuning.Parse(json, "tuning.json", warnings.Add), warnings);
    }

    /// <summary>Every value of every section, by "section.field" as the file names them.</summary>
    private static Dictionary<string, object> Values(GameTuning tuning)
    {
        // Since the sections and fields are found by reflection, a newly added value enters the
        // comparisons without a change here. Keys look like "hand.pullSpeed".
        var values = new Dictionary<string, object>();
        foreach (var section in typeof(GameTuning).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var owner = section.GetValue(tuning)!;
            foreach (var field in section.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                values[Camel(section.Name) + "." + Camel(field.Name)] = field.GetValue(owner)!;
        }
        return values;
    }

    /// <summary>
    /// Lowers the first letter only, so PullSpeed becomes pullSpeed. The name must have at least
    /// one character.
    /// </summary>
    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    [Fact]
    public void TheShippedFile_ReadsWithoutAWarning_AndHoldsTheDesignedNumbers()
    {
        var warnings = new List<string>();
        // Reads the copy in the assets folder beside the test binaries, so the file has to be part
        // of the build output.
        var shipped = GameTuning.Load(Path.Combine(AppContext.BaseDirectory, "assets", GameTuning.FileName), warnings.Add);
        Assert.Empty(warnings);
        // The file documents the defaults: a value changed in one place only would be a silent drift.
        Assert.Equal(Values(new GameTuning()), Values(shipped));
    }

    [Fact]
    public void TheShippedFile_NamesEveryValue()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", GameTuning.FileName));
        // Searches for the quoted field name with its colon, without its section: "hand.pullSpeed"
        // is looked up as "pullSpeed":.
        foreach (var key in Values(new GameTuning()).Keys)
            Assert.Contains($"\"{key.Split('.')[1]}\":", text);
    }

    [Fact]
    public void GoodValues_ReplaceTheDefaults()
    {
        var (t, warnings) = Parse("""
            // comments and trailing commas are fine
            { "hand": { "pullSpeed": 20, "launchSpeed": 30.5, }, "player": { "health": 150 } }
            """);
        Assert.Empty(warnings);
        Assert.Equal(20f, t.Hand.PullSpeed);
        Assert.Equal(30.5f, t.Hand.LaunchSpeed);
        Assert.Equal(150, t.Player.Health);
        Assert.Equal(2.5f, t.Hand.AimGainY); // untouched
    }

    /// <summary>
    /// Each row pairs one fault with its full warning: wrong type, out of range, null, a number too
    /// large to hold, a fraction where a whole number is needed, unknown names, and a section that
    /// is not an object. Numbers are quoted as the file writes them, so 1e400 appears unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{ "hand": { "pullSpeed": "fast" } }""", "tuning.json: hand.pullSpeed: expected a number, not a text; using 17.5")]
    [InlineData("""{ "hand": { "pullSpeed": -3 } }""", "tuning.json: hand.pullSpeed: -3 is outside 0.1..500; using 17.5")]
    [InlineData("""{ "hand": { "pullSpeed": null } }""", "tuning.json: hand.pullSpeed: expected a number, not null; using 17.5")]
    [InlineData("""{ "hand": { "pullSpeed": 1e400 } }""", "tuning.json: hand.pullSpeed: expected a number, not 1e400; using 17.5")]
    [InlineData("""{ "player": { "health": 99.5 } }""", "tuning.json: player.health: expected a whole number, not 99.5; using 100")]
    [InlineData("""{ "pace": { "slowMotionScale": 0 } }""", "tuning.json: pace.slowMotionScale: 0 is outside 0.01..1; using 0.2")]
    [InlineData("""{ "hand": { "pulSpeed": 3 } }""", "tuning.json: hand.pulSpeed: unknown value ignored")]
    [InlineData("""{ "hands": { } }""", "tuning.json: unknown section 'hands' ignored")]
    [InlineData("""{ "hand": [1, 2] }""", "tuning.json: section 'hand' is not an object; its defaults are used")]
    public void ABadValue_FallsBackAlone_WithAWarningNamingFileAndField(string json, string warning)
    {
        // A good value beside the bad one still counts.
        string withGood = json.TrimEnd().TrimEnd('}') + """, "enemies": { "killEnergy": 20 } }""";
        // The text with the added section relies on the space before the last brace in each row.
        // TrimEnd('}') stops at that space and removes only the outermost brace; a row ending in
        // "}}" would lose its section's brace too.
        var (t, warnings) = Parse(withGood);
        // Comparing the whole list also proves that the bad value causes no second warning.
        Assert.Equal(new[] { warning }, warnings);
        Assert.Equal(20, t.Enemies.KillEnergy);
        Assert.Equal(17.5f, t.Hand.PullSpeed);
        Assert.Equal(100, t.Player.Health);
        Assert.Equal(0.2f, t.Pace.SlowMotionScale);
    }

    [Theory]
    [InlineData("{ not json", "tuning.json: not valid JSON")]
    [InlineData("[1, 2, 3]", "tuning.json: expected an object of sections")]
    [InlineData("", "tuning.json: not valid JSON")]
    public void ADamagedFile_GivesTheBuiltInNumbers(string json, string warningStart)
    {
        var (t, warnings) = Parse(json);
        // Exactly one warning is expected, and only its start is compared, so the parser's own
        // details may follow.
        Assert.StartsWith(warningStart, Assert.Single(warnings));
        Assert.Equal(Values(new GameTuning()), Values(t));
    }

    [Fact]
    public void AMissingFile_GivesTheBuiltInNumbers()
    {
        var warnings = new List<string>();
        // The folder does not exist either, so this covers a missing directory as well as a
        // missing file.
        var t = GameTuning.Load(Path.Combine(Path.GetTempPath(), "fh-no-such-dir", "tuning.json"), warnings.Add);
        Assert.Contains("not found", Assert.Single(warnings));
        Assert.Equal(Values(new GameTuning()), Values(t));
    }

    [Fact]
    public void DeepNesting_IsRefusedNotFollowed()
    {
        // Brackets nested 5000 deep are balanced, so only the depth can be the reason for refusal.
        // The reader must return with a warning instead of exhausting the stack.
        var (_, warnings) = Parse(new string('[', 5000) + new string(']', 5000));
        Assert.StartsWith("tuning.json: not valid JSON", Assert.Single(warnings));
    }
}
