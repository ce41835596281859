/*
 * Writes a progress file in some broken form, opens a settings store over it and checks which
 * values survive, what is warned and what is left on disk. Each test works in its own temporary
 * folder and collects the backend's warnings in a shared list. Tests that need a backup save twice
 * first, because the second save moves the earlier content to the .bak file. Files that cannot be
 * read at all, such as folders, pipes and devices, are put in place before the store is opened.
 */
using System.Diagnostics;
using System.Text;
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Tests.Fault;

/// <summary>Damaged and hostile progress files: the good values stay, the bad one is named.</summary>
public sealed class ProgressFileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-fault-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public ProgressFileFaultTests() => Directory.CreateDirectory(_dir);

    private string MainFile => Path.Combine(_dir, "settings.json");
    /// <summary>
    /// The fixed clock makes the name of a set-aside copy predictable: it ends in
    /// .damaged-20261225-010203.
    /// </summary>
    private FileSettingsBackend Backend() => new(MainFile, _warnings.Add, () => new DateTime(2026, 12, 25, 1, 2, 3));
    /// <summary>
    /// A new backend each time makes the store read the disk again, so values checked through it
    /// were really saved.
    /// </summary>
    private SettingsStore Open() => new(Backend());

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The argument goes in as raw JSON, so a caller can pass a wrong type or shape for coins while
    /// the other three values stay valid.
    /// </summary>
    private static string Progress(string coins) =>
        "{\"version\":1,\"values\":{\"coins\":" + coins + ",\"levelIndex\":{\"i\":17},\"skin\":{\"s\":\"skin_gold\"},\"skin_gold\":{\"i\":1}}}";

    /// <summary>
    /// The cases are a number in quotes, a fraction, a null, two type tags at once and an array
    /// instead of an object. No save came before, so there is no backup to fall back on.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":\"1810\"}")]
    [InlineData("{\"i\":1.5}")]
    [InlineData("{\"i\":null}")]
    [InlineData("{\"i\":1,\"s\":\"x\"}")]
    [InlineData("[]")]
    public void AWrongValue_WithoutBackup_CostsOnlyThatValue(string coins)
    {
        File.WriteAllText(MainFile, Progress(coins));

        var store = Open();
        Assert.False(store.Contains("coins"));
        Assert.Equal((17, "skin_gold", 1), (store.GetInt("levelIndex"), store.GetString("skin"), store.GetInt("skin_gold")));
        Assert.Contains(_warnings, w => w.Contains("'coins'") && w.Contains("dropped"));
    }

    [Fact]
    public void AWrongValue_IsTakenFromTheBackup_AndTheOthersFromTheNewerFile()
    {
        var store = Open();
        store.SetInt("coins", 100);
        store.SetInt("levelIndex", 3);
        store.Flush();
        store.SetInt("coins", 200);
        store.Flush(); // the backup now holds coins 100, level 3
        // Replaces the main file behind the store's back: coins is now unreadable and the level is
        // 17, while the backup still says 100 and 3.
        File.WriteAllText(MainFile, Progress("{\"i\":\"oops\"}"));

        var again = Open();
        // 100 can only come from the backup and 17 only from the main file, which proves the merge
        // is made per value and not per file.
        Assert.Equal((100, 17), (again.GetInt("coins"), again.GetInt("levelIndex")));
        Assert.Contains(_warnings, w => w.Contains("'coins'") && w.Contains("recovered from its backup"));
    }

    [Fact]
    public void AByteOrderMark_IsAccepted()
    {
        // EF BB BF is the UTF-8 byte order mark that some editors put in front of the text.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Progress("{\"i\":1810}"))]);

        var store = Open();
        Assert.Equal((1810, 17), (store.GetInt("coins"), store.GetInt("levelIndex")));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AKeyWrittenTwice_DropsOnlyThatKey()
    {
        // Neither copy of coins may win, since nothing tells which one is right; the level between
        // them must still load.
        File.WriteAllText(MainFile, "{\"version\":1,\"values\":{\"coins\":{\"i\":1},\"levelIndex\":{\"i\":4},\"coins\":{\"i\":2}}}");

        var store = Open();
        Assert.False(store.Contains("coins"));
        Assert.Equal(4, store.GetInt("levelIndex"));
        Assert.Contains(_warnings, w => w.Contains("'coins'") && w.Contains("more than once"));
    }

    [Fact]
    public void AnUnreadableFile_IsKeptAside_BeforeTheNextSaveOverwritesIt()
    {
        // The text stops in the middle of a number, as after an interrupted write, so it is not
        // valid JSON and no single value can be rescued.
        const string damaged = "{\"version\":1,\"values\":{\"coins\":{\"i\":18";
        File.WriteAllText(MainFile, damaged);

        var store = Open();
        Assert.Equal(0, store.Count);
        store.SetInt("coins", 5);
        Assert.True(store.Flush());

        string copy = MainFile + ".damaged-20261225-010203";
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(_warnings, w => w.Contains(copy));
        // Opened afresh to show that the save reached the main file, not only the memory of the
        // first store.
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void AFileWithBadValues_IsKeptAside_AndNeverBecomesTheBackup()
    {
        var store = Open();
        store.SetInt("coins", 100);
        store.Flush();
        store.SetInt("coins", 200);
        store.Flush();
        // The JSON parses but coins has the wrong type, so the file is only partly good, unlike
        // one that cannot be parsed.
        string bad = Progress("{\"i\":\"1810\"}");
        File.WriteAllText(MainFile, bad);

        var again = Open();
        again.SetInt("coins", 300);
        Assert.True(again.Flush());

        Assert.Equal(bad, File.ReadAllText(MainFile + ".damaged-20261225-010203"));
        // Opens the backup as if it were a main file. It must still hold 100 from the first save;
        // if the next save had rotated the bad file into it, the last good coins would be lost.
        Assert.Equal(100, new SettingsStore(new FileSettingsBackend(MainFile + ".bak", _ => { })).GetInt("coins"));
    }

    /// <summary>
    /// An unchecked cast would turn 3,000,000,000 into -1,294,967,296, so a rich player would
    /// suddenly be in debt.
    /// </summary>
    [Theory]
    [InlineData(10_000_000_000L, int.MaxValue)]
    [InlineData(-10_000_000_000L, int.MinValue)]
    [InlineData(3_000_000_000L, int.MaxValue)]
    public void AWholeNumberBeyondInt_Saturates_InsteadOfWrapping(long stored, int expected)
    {
        File.WriteAllText(MainFile, "{\"version\":1,\"values\":{\"n\":{\"i\":" + stored + "}}}");
        Assert.Equal(expected, Open().GetInt("n"));
    }

    /// <summary>
    /// NaN has no JSON number form and is therefore stored as a string. It yields the caller's
    /// default of 7, while 2.9 is cut to 2 rather than rounded to 3.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", 7)]
    [InlineData("1e300", int.MaxValue)]
    [InlineData("-1e300", int.MinValue)]
    [InlineData("2.9", 2)]
    public void AFloatReadAsAWholeNumber_Saturates_AndNaNGivesTheDefault(string stored, int expected)
    {
        File.WriteAllText(MainFile, "{\"version\":1,\"values\":{\"n\":{\"f\":" + stored + "}}}");
        Assert.Equal(expected, Open().GetInt("n", 7));
    }

    [Fact]
    public void AFolderInPlaceOfTheFile_IsRefused_AndTheRunGoesOnInMemory()
    {
        Directory.CreateDirectory(MainFile);
        var backend = Backend();
        var store = new SettingsStore(backend);
        store.SetInt("coins", 3);

        // Flush reports that nothing reached the disk, yet the value stays readable for the rest
        // of the run.
        Assert.False(store.Flush());
        Assert.True(backend.InMemoryOnly);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Contains(_warnings, w => w.Contains("folder") && w.Contains("in memory"));
        // The folder may hold something of the player's, so it must not be deleted to make room
        // for the file.
        Assert.True(Directory.Exists(MainFile));
    }

    [Fact]
    public void AFileLargerThanTheCap_IsRefusedUnread()
    {
        // SetLength reaches one byte over the limit without the test having to write that much
        // content.
        using (var fs = new FileStream(MainFile, FileMode.Create)) fs.SetLength(SafeFile.MaxBytes + 1);
        var backend = Backend();

        Assert.Equal(0, new SettingsStore(backend).Count);
        Assert.True(backend.InMemoryOnly);
        Assert.Contains(_warnings, w => w.Contains("more than the"));
        // The unchanged length shows that the refused file was neither truncated nor replaced.
        Assert.Equal(SafeFile.MaxBytes + 1, new FileInfo(MainFile).Length);
    }

    /// <summary>
    /// A pipe as the main file puts the whole run in memory. A pipe at the .tmp or .bak name only
    /// makes the save fail, so the backend stays on disk and the store stays dirty for a later try.
    /// </summary>
    [Theory]
    [InlineData("settings.json", true)]
    [InlineData("settings.json.tmp", false)]
    [InlineData("settings.json.bak", false)]
    public void APipeInPlaceOfAProgressFile_IsRefused_WithoutHanging(string name, bool wholeRunInMemory)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Opening a pipe for reading normally blocks until a writer appears, so the kind of file
        // has to be checked before it is opened.
        MakeFifo(Path.Combine(_dir, name));
        var backend = Backend();
        var store = new SettingsStore(backend);
        store.SetInt("coins", 1);

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(wholeRunInMemory, backend.InMemoryOnly);
        Assert.Equal(1, store.GetInt("coins"));
        if (!wholeRunInMemory) Assert.Contains(_warnings, w => w.Contains("not a regular file") && w.Contains("failed"));
    }

    [Fact]
    public void ADeviceInPlaceOfTheFile_IsRefused()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /dev/zero never ends, so reading it to the end or copying it aside would not finish;
        // that is why no damaged copy may appear.
        File.CreateSymbolicLink(MainFile, "/dev/zero");
        var backend = Backend();

        Assert.Equal(0, new SettingsStore(backend).Count);
        Assert.True(backend.InMemoryOnly);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        // Without this check a failed mkfifo would leave no pipe, and the test would go on against
        // an ordinary empty folder.
        Assert.Equal(0, p.ExitCode);
    }
}
