/*
 * Feeds broken JSON to the readers of levels, groups, themes and skins, and checks both the
 * reported fault and what survives. The constructor lays out a private data folder with two
 * built-in levels and one good extra; a test writes its damaged file there and then loads a
 * catalog from that root. A single level goes to LevelFileReader.Parse, which throws, while the
 * catalogs collect their faults in Errors and carry on with the valid entries or a fallback.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Tests.Gameplay;

namespace FlingHand.Game.Tests.Fault;

/// <summary>Damaged or hostile level, group, theme and skin files: named by file and field, the valid rest kept.</summary>
public sealed class GameFileFaultTests : IDisposable
{
    /// <summary>
    /// Static, so the shipped content is loaded once for the class. It supplies the templates and
    /// themes that the catalogs need, not the files under test.
    /// </summary>
    private static readonly GameContent Shipped = GameContent.Load();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and no
    /// damaged file leaks into another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-gamefiles-" + Guid.NewGuid().ToString("N"));

    public GameFileFaultTests()
    {
        // File.WriteAllText does not create folders, so they must exist before the first Write.
        foreach (var d in new[] { "levels/groups", "levels/main", "levels/t", "themes", "skins" })
            Directory.CreateDirectory(Path.Combine(_root, d));
        // These two levels under main form the built-in list that a group without a valid level
        // falls back to.
        Write("levels/main/01_a.json", """{ "LevelName": "Built-in A", "objects": [ { "template": "Enemy", "position": [0, 0.9, 6] } ] }""");
        Write("levels/main/02_b.json", """{ "LevelName": "Built-in B", "objects": [ { "template": "Enemy", "position": [1, 0.9, 6] } ] }""");
        Write("levels/t/good.json", """{ "LevelName": "Good", "objects": [ { "template": "Enemy", "position": [0, 0.9, 6] } ] }""");
    }

    public void Dispose()
    {
        // A folder that cannot be removed for an I/O reason must not fail a test that has passed;
        // other exceptions still come through.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    private LevelCatalog Catalog()
    {
        var content = Shipped;
        return LevelCatalog.Load(content.Templates, content.Themes, _root);
    }

    /// <summary>
    /// The enemies are identical, so the number of objects is the only thing that can make such a
    /// level invalid.
    /// </summary>
    private static string Enemies(int count) =>
        "{ \"objects\": [" + string.Join(",", Enumerable.Range(0, count).Select(i => "{ \"template\": \"Enemy\", \"position\": [0, 0.9, 6] }")) + "] }";

    /// <summary>
    /// Each row gives the level, the path of the field at fault and a fragment of the message. The
    /// path follows the nesting, as in objects[0].children[0].position. The value 1e-45 is still
    /// above zero as a float, so a test for zero alone would let it through. The last row is one
    /// object over the limit.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        { """{ "objects": [ { "template": "Enemy", "position": [1e20, 0.9, 6] } ] }""", "objects[0].position", "must stay within 200 metres" },
        { """{ "objects": [ { "template": "Enemy", "position": [0, 1e30, 6] } ] }""", "objects[0].position", "outside the play area" },
        { """{ "objects": [ { "template": "Enemy", "scale": 1e19 } ] }""", "objects[0].scale", "must be from 0.01 to 100" },
        { """{ "objects": [ { "template": "Enemy", "scale": 1e-45 } ] }""", "objects[0].scale", "must be from 0.01 to 100" },
        { """{ "objects": [ { "template": "Enemy", "scale": [1, 1e-30, 1] } ] }""", "objects[0].scale", "on every axis" },
        { """{ "objects": [ { "template": "Enemy", "rotation": [0, 1e10, 0] } ] }""", "objects[0].rotation", "must stay within 3600 degrees" },
        { """{ "extraSegments": [ { "position": [0, 0, -1e9], "objects": [] } ] }""", "extraSegments[0].position", "outside the play area" },
        { """{ "objects": [ { "template": "Box", "children": [ { "template": "Enemy", "position": [500, 0, 0] } ] } ] }""", "objects[0].children[0].position", "outside the play area" },
        { Enemies(301), "objects", "holds more than 300 objects" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void ALevelOutsideThePlayableRange_IsRefused_NamingTheField(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelFileReader.Parse(json, "t/bad"));
        Assert.Equal(("t/bad", field), (e.File, e.Field));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AHundredThousandEnemies_FailFastWithOneClearError()
    {
        // The message is the same as for 301 objects, so the error does not grow with the file.
        var e = Assert.Throws<LevelLoadException>(() => LevelFileReader.Parse(Enemies(100_000), "t/horde"));
        Assert.Equal("holds more than 300 objects", e.Problem);
        Assert.Equal(300, LevelFileReader.MaxObjects);
        LevelFileReader.Parse(Enemies(300), "t/full"); // the cap itself is allowed
    }

    /// <summary>
    /// Four ways to end up with no valid level: an empty list, entries that are all unusable, JSON
    /// cut off in the middle, and an id holding a NUL character. A file that cannot be parsed has
    /// no field to name, hence the empty string in its row.
    /// </summary>
    public static TheoryData<string, string> EmptyGroups => new()
    {
        { """{ "name": "G", "levels": [] }""", "levels" },
        { """{ "name": "G", "levels": [ 5, null, "t/missing" ] }""", "levels" },
        { """{ "name": "G", "levels": [ "t/go""", "" },
        { "{ \"name\": \"G\", \"levels\": [ \"t/go\\u0000od\" ] }", "levels" },
    };

    [Theory]
    [MemberData(nameof(EmptyGroups))]
    public void AGroupWithNoValidLevel_PlaysTheBuiltInList(string json, string field)
    {
        Write("levels/groups/G.json", json);

        var catalog = Catalog();

        // The group still exists under its own name, so code that asks for it does not meet a
        // null.
        var group = catalog.Group("G")!;
        Assert.Equal(new[] { "main/01_a", "main/02_b" }, group.levels.Select(l => l.Name));
        Assert.Contains(catalog.Errors, e => e.File == "levels/groups/G" && e.Field == field && e.Problem.Contains("plays the built-in list"));
    }

    [Fact]
    public void AGroupWithSomeBadEntries_KeepsItsValidLevels_AndNamesEachBadOne()
    {
        Write("levels/groups/G.json", "{ \"name\": \"G\", \"levels\": [ 5, \"t/good\", \"t/n\\u0000ul\", { \"levle\": 1 } ] }");

        var catalog = Catalog();

        Assert.Equal(new[] { "t/good" }, catalog.Group("G")!.levels.Select(l => l.Name));
        Assert.Contains(catalog.Errors, e => e.Field == "levels[0]" && e.Problem.Contains("must be a level id"));
        Assert.Contains(catalog.Errors, e => e.Field == "levels[2]" && e.Problem.Contains("t/n\\u0000ul"));
        // The path goes down into the entry to the misspelt key itself, not only to levels[3].
        Assert.Contains(catalog.Errors, e => e.Field == "levels[3].levle");
        // Shows that the remaining list can be played, not just listed: index 0 now means the
        // surviving level, though it was second in the file.
        using var h = PlayHarness.WithShippedLevel(0);
        h.Gm.Levels = catalog.Group("G")!.levels;
        h.Gm.levelIndex = 0;
        h.Reload();
        Assert.Equal("Good", h.Gm.level!.LevelName);
    }

    [Fact]
    public void AThemeFileWithACommentAndAWrongType_KeepsEveryOtherValue()
    {
        Write("themes/themes.json", """
            // the shipped file may carry notes
            { "defaultTheme": "day",
              "themes": [
                { "name": "day", "backColorTop": [0.1, 0.2, 0.3], "backColorBottom": "blue", "water": "yes" },
                { "name": 7 },
                "not a theme",
                { "name": "night", "MainLightColor": [0.5, 0.5, 0.5, 1] }
              ] }
            """);

        var themes = ThemeCatalog.Load(Shipped.Templates, _root);

        // Sorted first, so the order of the themes is not part of this check. The entry with a
        // numeric name and the bare string are gone.
        Assert.Equal(new[] { "day", "night" }, themes.All.Select(t => t.name).Order());
        var day = themes.Find("day")!;
        // The colour beside the faulty fields is kept, while water stays false because the text
        // "yes" is not taken for true.
        Assert.Equal(0.2f, day.backColorTop.G, 3);
        Assert.False(day.water);
        Assert.Equal("day", themes.Default.name);
        Assert.Contains("themes/themes.json: themes[0].backColorBottom: must be an array of 3 or 4 numbers", themes.Errors);
        Assert.Contains("themes/themes.json: themes[0].water: must be true or false", themes.Errors);
        Assert.Contains(themes.Errors, e => e.StartsWith("themes/themes.json: themes[1].name"));
        Assert.Contains("themes/themes.json: themes[2]: must be an object", themes.Errors);
    }

    [Fact]
    public void ASkinsFileWithWrongTypes_KeepsEveryOtherSkin()
    {
        Write("skins/skins.json", """
            { "defaultSkin": "skin_default",
              "skins": [
                { "id": "skin_default", "unlockLevel": "soon", "handMaterial": { "color": [1, 0, 0, 1] } },
                { "id": 12, "Title": "Broken" },
                { "id": "skin_gold", "Title": 5, "rayColor": [1, "x", 0], "progress": true },
                { "id": "skin_gold", "Title": "Twice" }
              ] }
            """);

        var skins = SkinCatalog.Load(_root);

        // Of four entries two survive: the one with a numeric id is dropped, and so is the second
        // skin_gold, since the first entry with an id wins.
        Assert.Equal(new[] { "skin_default", "skin_gold" }, skins.All.Select(s => s.id));
        // A refused value leaves -1 in unlockLevel; the skin itself is kept.
        Assert.Equal(-1, skins.All[0].unlockLevel);
        // The wrong Title gives way to NEW HAND, yet the progress flag in the same entry still
        // counts.
        Assert.Equal(("NEW HAND", true), (skins.All[1].Title, skins.Progress.Contains(skins.All[1])));
        Assert.Equal("skin_default", skins.Default.id);
        Assert.Contains("skins/skins.json: skins[0].unlockLevel: must be a whole number", skins.Errors);
        Assert.Contains("skins/skins.json: skins[2].rayColor: must be an array of 3 or 4 numbers", skins.Errors);
        Assert.Contains(skins.Errors, e => e.StartsWith("skins/skins.json: skins[3].id") && e.Contains("twice"));
        Assert.Contains("skins/skins.json: skins[1].id: must be a string", skins.Errors);
        Assert.Contains("skins/skins.json: skins[2].Title: must be a string", skins.Errors);
        // The exact count fails if a fault is reported twice or a valid field is named as well.
        Assert.Equal(6, skins.Errors.Count);
    }

    [Fact]
    public void TheFaultsOfTheGameFiles_AreLoggedOnceARun_WhenTheControllerIsEquipped()
    {
        // This group yields two faults, the bad entry and the fallback to the built-in list; the
        // theme file below adds the third.
        Write("levels/groups/LevelGroupA.json", "{ \"name\": \"LevelGroupA\", \"levels\": [ 5 ] }");
        Write("themes/themes.json", "{ \"themes\": [ { \"name\": \"day\", \"water\": 1 } ] }");
        Write("skins/skins.json", "{ \"skins\": [ { \"id\": \"skin_default\" } ] }");
        var content = GameContent.Load(_root);
        using var h = Core.GameHarness.StartLevel();

        // Equipping twice stands for two managers in one run; the three faults must still appear
        // only once each.
        content.Equip(new FlingHand.Game.Core.GameManager());
        content.Equip(new FlingHand.Game.Core.GameManager());

        var faults = h.Engine.Log.Recent.Where(e => e.Text.StartsWith("Game file fault: ")).Select(e => e.Text).ToList();
        Assert.Equal(3, faults.Count);
        Assert.Contains("Game file fault: themes/themes.json: themes[0].water: must be true or false", faults);
        Assert.Contains(faults, f => f.Contains("levels/groups/LevelGroupA: levels[0]"));
        Assert.Contains(faults, f => f.Contains("plays the built-in list"));
        Assert.Equal(new[] { "main/01_a", "main/02_b" }, content.Levels.Group("LevelGroupA")!.levels.Select(l => l.Name));
    }

    [Fact]
    public void APipeLeftInTheDataFolder_IsNotReadAsACachedFile()
    {
        // Relies on mkfifo, so on other systems the test returns and passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using var h = Core.GameHarness.StartLevel();
        Directory.CreateDirectory(h.Engine.DataDirectory);
        // Opening a named pipe for reading waits until someone writes to it, so a loader that did
        // not look at the file's type first would hang here.
        string fifo = Path.Combine(h.Engine.DataDirectory, "crosspromo.json");
        // Waits for the command to end, so the pipe exists before the load is tried.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();

        Assert.Equal("", Quorrel.Utils.LoadData("crosspromo.json"));
        Assert.Contains(h.Engine.Log.Recent, e => e.Text.Contains("not a regular file"));
    }

    [Fact]
    public void ATruncatedThemeFile_IsNamedWithItsLine()
    {
        Write("themes/themes.json", "{ \"themes\": [ { \"name\": \"day\",\n");
        var themes = ThemeCatalog.Load(Shipped.Templates, _root);
        Assert.Empty(themes.All);
        Assert.Contains(themes.Errors, e => e.StartsWith("themes/themes.json: line 2: is not valid JSON"));
        // Even with no theme loaded, Default gives a usable theme named "default" and not null.
        Assert.Equal("default", themes.Default.name);
    }
}
