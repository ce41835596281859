/*
 * Runs the game's command line inside the test process and judges it by its exit code, its two
 * text streams and the files it leaves in the data folder. Run passes the arguments and captures
 * the streams; Dir gives each run a folder below one temporary root, which Dispose deletes. The
 * tests go from plain headless runs and refused options to whole levels played by the bot. The
 * last two redirect the player's folder through an environment variable and put it back
 * afterwards.
 */
using System.Text.RegularExpressions;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Tests.Hosting;

/// <summary>
/// Tests of one xUnit collection run one after another. That matters here because the last tests
/// change XDG_DATA_HOME, which belongs to the whole process.
/// </summary>
[Collection(FlingHand.Runtime.Tests.Support.WholeGameCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The root is not made up front, so a test that never wrote anything ends here with a
        // DirectoryNotFoundException. That is an IOException and is swallowed too.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Dir(string name) => Path.Combine(_root, name);

    /// <summary>
    /// The writers stand in for the console, so tests can tell normal output from errors without
    /// starting a second process.
    /// </summary>
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = FlingHand.CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void HeadlessFrames_RunsThatManyFrames_AndExitsZero()
    {
        var dir = Dir("run");
        var (code, output, error) = Run("--headless", "--frames", "600", "--data-dir", dir, "--scene", "Blank");
        Assert.Equal(0, code);
        // A frame is 1/60 s of game time, so 600 frames make 10 s however long the run really
        // takes.
        Assert.Contains("ran 600 frames (10 s of game time)", output);
        Assert.DoesNotContain("[error]", error);
        Assert.True(File.Exists(Path.Combine(dir, EngineFactory.LogFileName)));
    }

    [Fact]
    public void FramesZero_RunsNoFrame()
    {
        // Zero is a valid count and must not be taken as "no limit", which would keep the run
        // going forever.
        var (code, output, _) = Run("--headless", "--frames", "0", "--data-dir", Dir("zero"));
        Assert.Equal(0, code);
        Assert.Contains("ran 0 frames", output);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameLogLines()
    {
        // Reads the log of a finished run as a trace of what the game did. Each run needs a folder
        // of its own, or the second would find the files of the first.
        string[] RunAndRead(string name, string seed)
        {
            var dir = Dir(name);
            Assert.Equal(0, Run("--headless", "--frames", "120", "--seed", seed, "--data-dir", dir).code);
            // Timestamps and the folder name are the only parts allowed to differ.
            return File.ReadAllLines(Path.Combine(dir, EngineFactory.LogFileName))
                .Select(l => Regex.Replace(l, @"^\d\d:\d\d:\d\d\.\d{3} ", "").Replace(Path.GetFullPath(dir), "DATA"))
                .ToArray();
        }

        var first = RunAndRead("a", "7");
        var second = RunAndRead("b", "7");
        var other = RunAndRead("c", "8");
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        // Guards against a comparison that passes for any two runs: another seed has to change at
        // least one line.
        Assert.NotEqual(first, other);
        Assert.Contains(first, l => l.Contains("seed 7"));
    }

    [Fact]
    public void TheDataFolder_GetsTheLogAndTheSettings()
    {
        var dir = Dir("data");
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", dir).code);
        // Opens the same file name that the engine uses, after the run has ended and let go of it.
        var store = new SettingsStore(new FileSettingsBackend(Path.Combine(dir, EngineFactory.SettingsFileName)));
        Assert.Equal(0, store.Count); // the blank game stores nothing, but the folder is the one in use
        Assert.Contains(dir, File.ReadAllText(Path.Combine(dir, EngineFactory.LogFileName)));
    }

    [Fact]
    public void Help_ListsEveryOption_AndExitsZero()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // Options added to the command line are not checked by themselves; their help text has to
        // be listed here.
        foreach (var option in new[] { "--headless", "--frames <N>", "--data-dir <DIR>", "--seed <N>", "--scene <NAME>", "--screenshot <FILE>", "--language <zh|en>", "--help" })
            Assert.Contains(option, output);
    }

    /// <summary>
    /// The first argument is the expected message and the rest become the command line, so an empty
    /// string is a real empty argument and not a missing one. The cases cover unknown words,
    /// missing and unreadable values, numbers out of range and options that do not go together.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--bogus'", "--bogus")]
    [InlineData("Unrecognized command or argument 'extra'", "--headless", "extra")]
    [InlineData("--frames needs a whole number of frames, 0 or more, not 'abc'", "--headless", "--frames", "abc")]
    [InlineData("--frames needs a whole number of frames, 0 or more, not '-1'", "--headless", "--frames", "-1")]
    [InlineData("--frames needs a whole number of frames, 0 or more, not '1.5'", "--headless", "--frames", "1.5")]
    [InlineData("Required argument missing for option: '--frames'", "--headless", "--frames")]
    [InlineData("--seed needs a whole number, not 'x'", "--headless", "--seed", "x")]
    [InlineData("--seed needs a whole number, not '99999999999'", "--headless", "--seed", "99999999999")]
    [InlineData("--data-dir needs a non-empty value", "--headless", "--data-dir", "")]
    [InlineData("--group needs A, B or C, not 'D'", "--headless", "--group", "D")]
    [InlineData("--group needs A, B or C, not ''", "--headless", "--group", "")]
    [InlineData("--group C needs --bot", "--headless", "--frames", "1", "--group", "C")]
    [InlineData("unknown scene 'Nowhere'. Scenes: ", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData("--screenshot needs --frames", "--screenshot", "shot.png")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "1", "--screenshot", "shot.png")]
    [InlineData("--quality needs low, medium, high or auto, not 'ultra'", "--headless", "--quality", "ultra")]
    [InlineData("--render-scale needs a number from 0.25 to 1, not '2'", "--headless", "--render-scale", "2")]
    [InlineData("--render-scale needs a number from 0.25 to 1, not '0,5'", "--headless", "--render-scale", "0,5")]
    [InlineData("--render-scale needs a number from 0.25 to 1, not 'NaN'", "--headless", "--render-scale", "NaN")]
    [InlineData("--shadows needs on or off, not 'yes'", "--headless", "--shadows", "yes")]
    [InlineData("--language needs zh or en, not 'fr'", "--headless", "--frames", "1", "--language", "fr")]
    [InlineData("--language needs zh or en, not ''", "--headless", "--frames", "1", "--language", "")]
    [InlineData("the basket challenge's bot plays one challenge", "--headless", "--bot", "--scene", "BasketChallenge", "--levels", "1-3")]
    public void BadOptions_GiveAClearMessage_AndExitCode2(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(FlingHand.CommandLine.UsageError, code);
        Assert.Contains(message, error);
        // The hint must follow the message in each case, so the user is told where to look next.
        Assert.Contains("Try '--help'", error);
        // The summary line starts with "ran ", so its absence shows that the options were refused
        // before a run was completed.
        Assert.DoesNotContain("ran ", output);
    }

    /// <summary>
    /// Reads the group back from disk, where a later run would find it, and not from the run's
    /// output.
    /// </summary>
    private static string StoredGroup(string dir) =>
        new SettingsStore(new FileSettingsBackend(Path.Combine(dir, EngineFactory.SettingsFileName))).GetString("levelGroup");

    // The second level tells the lists apart: group B swaps levels 2 and 3.
    [Theory]
    [InlineData("B", "LevelGroupB", "\"Crate Stack\": WIN")]
    [InlineData("b", "LevelGroupB", "\"Crate Stack\": WIN")]
    [InlineData("A", "LevelGroupA", "\"Two Guards\": WIN")]
    public void Group_ChoosesTheLevelListOfAFreshDataFolder(string group, string stored, string secondLevel)
    {
        // "B" and "b" would be the same folder on a file system that ignores case, but each case
        // has its own root, so both start fresh.
        var dir = Dir("group-" + group);
        var (code, output, _) = Run("--headless", "--bot", "--levels", "2", "--seed", "1", "--group", group, "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("[bot] level 2 " + secondLevel, output);
        // The lower-case letter must be stored under the same name as the upper-case one.
        Assert.Equal(stored, StoredGroup(dir));
    }

    /// <summary>
    /// The fixed seed makes the run repeatable, but the checks are about how the numbers relate, so
    /// that small changes in the throws do not break the test.
    /// </summary>
    [Fact]
    public void TheBotInTheBasketChallenge_PlaysToTimeUp_AndTheCoinsArrive()
    {
        var dir = Dir("challenge-bot");
        var (code, output, _) = Run("--headless", "--bot", "--scene", "BasketChallenge", "--seed", "1", "--data-dir", dir);
        Assert.Equal(0, code);
        // Single also fails if the summary is missing or printed twice.
        var line = output.Split('\n').Single(l => l.StartsWith("[bot] basket challenge:", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) baskets of \d+ throws, score (\d+), best \d+, coins (\d+) -> (\d+)");
        Assert.True(m.Success, line);
        int baskets = int.Parse(m.Groups[1].Value), score = int.Parse(m.Groups[2].Value);
        // A low bar which only proves that the bot can really score; with 0 baskets the sums below
        // would hold without testing anything.
        Assert.True(baskets >= 5, line);
        // Each basket is worth 10 points, so 5 baskets give a score of 50.
        Assert.Equal(baskets * 10, score);
        // The coins after the challenge are the coins before it plus the score, one coin for each
        // point.
        Assert.Equal(int.Parse(m.Groups[3].Value) + score, int.Parse(m.Groups[4].Value));
        var stored = new SettingsStore(new FileSettingsBackend(Path.Combine(dir, EngineFactory.SettingsFileName)));
        // The folder was fresh, so the coins began at 0 and the stored amount equals the score
        // alone.
        Assert.Equal(score, stored.GetInt("coins"));
    }

    /// <summary>
    /// The two levels have different goals, so winning both shows that the bot can handle either
    /// kind of task.
    /// </summary>
    [Fact]
    public void GroupC_LetsTheBotPlayTheTaskLevels_AHostageOneAndAGemOne()
    {
        var dir = Dir("group-tasks");
        var (code, output, _) = Run("--headless", "--bot", "--levels", "1-2", "--seed", "1", "--group", "C", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("[bot] level 1 \"Courtyard Hostages\": WIN", output);
        Assert.Contains("[bot] level 2 \"Gem Bridge\": WIN", output);
        Assert.Contains("[bot] 2 of 2 levels won", output);
    }

    [Fact]
    public void Group_LeavesTheGroupOfAFolderThatHasOne_AndSaysSo()
    {
        var dir = Dir("group-kept");
        // One frame is enough to settle the group: it is stored when the game starts, before any
        // level is won.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--group", "B", "--data-dir", dir).code);
        var (code, output, _) = Run("--headless", "--bot", "--levels", "2", "--seed", "1", "--group", "A", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("note: the data folder already plays LevelGroupB; --group leaves it as it is", output);
        // Level 2 of group B is "Crate Stack" and that of group A is "Two Guards", so the name
        // proves which list was really played, whatever the note says.
        Assert.Contains("[bot] level 2 \"Crate Stack\": WIN", output);
        Assert.Equal("LevelGroupB", StoredGroup(dir));
    }

    [Fact]
    public void ADataFolderThatCannotBeMade_IsAUsageError()
    {
        // Nothing has made the root yet, and the plain file below needs a folder to stand in.
        Directory.CreateDirectory(_root);
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "");
        // A folder cannot be made below a plain file, and this fails even for a user with full
        // rights, unlike a test built on permissions.
        var (code, _, error) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "below"));
        Assert.Equal(2, code);
        Assert.Contains("cannot use the data folder", error);
    }

    [Fact]
    public void TheDefaultDataFolder_FollowsXdgDataHome_WhenItIsAnAbsolutePath()
    {
        if (!OperatingSystem.IsLinux()) return; // XDG folders are a Linux convention
        // May be null when the variable is not set; setting it back to null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/FlingHand", DataFolder.Default());
            // A relative path must be ignored, or the data folder would depend on where the game
            // was started.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "FlingHand"), DataFolder.Default());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    /// <summary>
    /// Protects the player's own progress: an automated run that names no folder must work in a
    /// temporary one.
    /// </summary>
    [Fact]
    public void AHeadlessRunWithoutADataFolder_LeavesThePlayersFolderAlone_AndUsesTheFixedSeed()
    {
        if (!OperatingSystem.IsLinux()) return; // the player's folder is redirected through XDG_DATA_HOME
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Dir("home");
        try
        {
            // Points the player's folder into the test root, so even a failing run cannot touch
            // the real one.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var (code, output, _) = Run("--headless", "--frames", "1");
            Assert.Equal(0, code);
            // The folder did not exist before the run, so its absence is enough to prove that
            // nothing was written there.
            Assert.False(Directory.Exists(Path.Combine(home, DataFolder.AppFolderName)), "a headless run wrote into the player's data folder");
            // Only the start of the temporary name is compared, as its end differs from run to
            // run.
            Assert.Contains($"seed {HeadlessHost.DefaultSeed}, data folder {Path.Combine(Path.GetTempPath(), "FlingHand-headless-")}", output);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
