/*
 * Exercises SettingsStore over FileSettingsBackend on real files, and over MemorySettingsBackend
 * where the number of saves matters. A test sets values, flushes them and reads them through a
 * second store opened on the same path, so the assertions see what reached the disk. Damage and
 * crashes are imitated by changing settings.json or its .bak and .tmp neighbours before the next
 * open. xUnit builds a new instance for each test case, so folder and warning list are not shared.
 */
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; a test that never saves to disk leaves no folder behind.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    private string MainFile => Path.Combine(_dir, "settings.json");

    private FileSettingsBackend Backend() => new(MainFile, _warnings.Add);
    private SettingsStore Open() => new(Backend());

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Two flushes, so a main file and its backup both exist.</summary>
    private void SaveTwice(int first, int second)
    {
        // The second flush leaves the second value in the main file and the first in the backup,
        // so the value read tells which file it came from: after (100, 200), 100 means the backup.
        var store = Open();
        store.SetInt("coins", first);
        Assert.True(store.Flush());
        store.SetInt("coins", second);
        Assert.True(store.Flush());
    }

    [Fact]
    public void Values_RoundTripThroughTheFile()
    {
        var store = Open();
        store.SetInt("levelIndex", 42);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("volume", 0.3f);
        // JSON has no number form for NaN or infinity, so these two values need their own way
        // through the file.
        store.SetFloat("broken", float.NaN);
        store.SetFloat("huge", float.PositiveInfinity);
        store.SetString("name", "正在加载中 \"quoted\"\n");
        store.SetString("empty", "");
        Assert.True(store.Flush());

        var again = Open();
        Assert.Equal(42, again.GetInt("levelIndex"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal(0.3f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("broken")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("huge"));
        Assert.Equal("正在加载中 \"quoted\"\n", again.GetString("name"));
        Assert.True(again.Contains("empty"));
        // Seven keys were set; the empty string counts as a stored value, not as an absent one.
        Assert.Equal(7, again.Count);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void MissingKeys_GiveTheDefault_AndDeletesAreStored()
    {
        var store = Open();
        Assert.Equal(5, store.GetInt("absent", 5));
        Assert.Equal("x", store.GetString("absent", "x"));
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Flush();

        store.Remove("a");
        Assert.False(store.Contains("a"));
        store.Flush();
        // Sorted before comparing, so the test does not depend on the order in which keys are
        // kept.
        Assert.Equal(new[] { "b", "c" }, Open().Keys.Order());

        store.Clear();
        store.Flush();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void FlushWithoutChanges_WritesNothing()
    {
        var memory = new MemorySettingsBackend();
        var store = new SettingsStore(memory);
        Assert.True(store.Flush());
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 1); // same value: still clean
        Assert.False(store.IsDirty);
        store.Flush();
        // Of the three flushes only the second had a change to write: the first followed no set,
        // the third a set to the same value.
        Assert.Equal(1, memory.SaveCount);
        Assert.Equal(1, new SettingsStore(memory).GetInt("a"));
    }

    /// <summary>
    /// The inputs fail at different depths: no JSON at all, JSON cut short, a root that is not an
    /// object, text where an integer belongs, and a key given twice. The last must be refused as a
    /// whole rather than settled by taking 1 or 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"i\":")] // cut short mid-write
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"i\":\"many\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"i\":1},\"coins\":{\"i\":2}}}")]
    public void ADamagedFile_IsRecoveredFromTheBackup_WithAWarning(string damaged)
    {
        SaveTwice(first: 100, second: 200);
        File.WriteAllText(MainFile, damaged);

        var store = Open();
        Assert.Equal(100, store.GetInt("coins"));
        Assert.Contains(_warnings, w => w.Contains("recovered from its backup"));
    }

    [Fact]
    public void ADamagedFileWithoutUsableBackup_StartsEmpty_WithAWarning()
    {
        SaveTwice(1, 2);
        File.WriteAllText(MainFile, "{ not json");
        File.WriteAllText(MainFile + ".bak", "also not json");

        var store = Open();
        Assert.Equal(0, store.Count);
        Assert.Contains(_warnings, w => w.Contains("starting empty"));
    }

    [Fact]
    public void SavingAfterARecovery_KeepsTheGoodBackup()
    {
        SaveTwice(100, 200);
        File.WriteAllText(MainFile, "garbage");
        var store = Open();
        // A new key makes the store dirty, so the flush really writes, and the recovered coins go
        // into the new main file with it.
        store.SetString("note", "after recovery");
        Assert.True(store.Flush());

        // The damaged main file must not have been copied over the good backup.
        var backup = new SettingsStore(new FileSettingsBackend(MainFile + ".bak", _warnings.Add));
        Assert.Equal(100, backup.GetInt("coins"));
        var main = Open();
        Assert.Equal(100, main.GetInt("coins"));
        Assert.Equal("after recovery", main.GetString("note"));
    }

    [Fact]
    public void ACrashBetweenWriteAndRename_LeavesTheLastSavedValues()
    {
        SaveTwice(100, 200);
        // What a crash leaves: a finished or half-written temporary file beside the real one.
        File.WriteAllText(MainFile + ".tmp", "{\"version\":1,\"values\":{\"coins\":{\"i\":3");

        // The main file is whole, so it wins over the leftover, whose cut-off 3 must not show up.
        // The next save has to cope with the leftover and clear it away.
        var store = Open();
        Assert.Equal(200, store.GetInt("coins"));
        store.SetInt("coins", 300);
        Assert.True(store.Flush());
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Equal(300, Open().GetInt("coins"));
    }

    [Fact]
    public void ACrashDuringTheVeryFirstSave_IsRecoveredFromTheFinishedTemporaryFile()
    {
        var store = Open();
        store.SetInt("coins", 9);
        store.Flush();
        // A first save has no backup yet, so after this move the temporary file is the only copy
        // of the 9.
        File.Move(MainFile, MainFile + ".tmp"); // written, never renamed

        Assert.Equal(9, Open().GetInt("coins"));
        Assert.Contains(_warnings, w => w.Contains("unfinished save"));
    }

    [Fact]
    public void AFailedWrite_KeepsTheOldFile_AndTheChangesPending()
    {
        SaveTwice(100, 200);
        var before = File.ReadAllText(MainFile);
        var store = Open();
        store.SetInt("coins", 999);
        Directory.CreateDirectory(MainFile + ".tmp"); // the temporary file cannot be created

        Assert.False(store.Flush());
        // The store must stay dirty, because a flush of a clean store writes nothing and the retry
        // below would lose the 999.
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllText(MainFile));
        Assert.Equal(200, Open().GetInt("coins"));
        Assert.Contains(_warnings, w => w.Contains("failed"));

        Directory.Delete(MainFile + ".tmp");
        Assert.True(store.Flush());
        Assert.Equal(999, Open().GetInt("coins"));
    }

    [Fact]
    public void AnUnusableFolder_IsAWarning_NotACrash()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        // The path runs through an ordinary file, so its folder can be neither found nor created.
        var store = new SettingsStore(new FileSettingsBackend(Path.Combine(blocker, "settings.json"), _warnings.Add));
        store.SetInt("a", 1);
        Assert.False(store.Flush());
        Assert.Equal(1, store.GetInt("a"));
        Assert.NotEmpty(_warnings);
    }
}
