using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Runtime.Storage;

/// <summary>
/// A JSON file of typed values. Saving writes a temporary file, flushes it to disk, copies the current
/// file to the backup and renames the temporary file into place, flushing the folder after, so a crash
/// or a power loss at any point leaves a readable file or backup. Loading reads value by value: a bad
/// value is taken from the backup or dropped, with a warning naming its key. A file that cannot be read
/// at all is kept aside before anything can overwrite it. Anything but a regular file of sane size is
/// refused, and the store then lives in memory only — never a crash, never a hang.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    private readonly Action<string> _warn;
    private readonly Func<DateTime> _now;
    private string? _refusal;

    public FileSettingsBackend(string path, Action<string>? warn = null, Func<DateTime>? now = null)
    {
        FilePath = path;
        _warn = warn ?? (m => Console.Error.WriteLine(m));
        _now = now ?? (() => DateTime.Now);
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>True when the files cannot be used safely and saves are refused for this run.</summary>
    public bool InMemoryOnly => _refusal != null;

    public Dictionary<string, StoredValue> Load()
    {
        // Something else in place of the temporary or backup file only fails the saves, each with
        // a warning; in place of the file itself, nothing of it can be trusted or replaced.
        if (SafeFile.Refusal(FilePath) is { } refused)
        {
            _refusal = $"'{FilePath}' cannot be used: {refused}";
            _warn($"Settings file {_refusal}; progress is kept in memory for this run and not saved.");
            return Read(BackupPath, out _)?.Values ?? new Dictionary<string, StoredValue>();
        }

        bool mainExisted = SafeFile.Inspect(FilePath) == FileKind.Regular;
        var main = Read(FilePath, out bool mainUnreadable);
        var backup = main == null || main.BadKeys.Count > 0 ? Read(BackupPath, out _) : null;
        if (main != null && (main.BadKeys.Count > 0))
        {
            KeepAside(FilePath, "has bad values");
            var values = main.Values;
            foreach (var (key, why) in main.BadKeys)
            {
                if (backup != null && backup.Values.TryGetValue(key, out var old))
                {
                    values[key] = old;
                    _warn($"Settings file '{FilePath}': '{key}' {why}; recovered from its backup.");
                }
                else _warn($"Settings file '{FilePath}': '{key}' {why}; it is dropped and its default used.");
            }
            return values;
        }
        if (main != null) return main.Values;

        if (mainUnreadable) KeepAside(FilePath, "is damaged");
        if (backup != null)
        {
            if (mainExisted) _warn($"Settings file '{FilePath}' is damaged; recovered from its backup.");
            return backup.Values;
        }
        // A crash between writing the temporary file and renaming it leaves the newest data there.
        if (Read(TempPath, out _) is { } unfinished)
        {
            _warn($"Settings recovered from an unfinished save '{TempPath}'.");
            return unfinished.Values;
        }
        if (mainExisted) _warn($"Settings file '{FilePath}' is damaged and has no usable backup; starting empty.");
        return new Dictionary<string, StoredValue>();
    }

    public bool Save(IReadOnlyDictionary<string, StoredValue> values)
    {
        if (_refusal != null) return false;
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(folder);
            foreach (var path in new[] { FilePath, TempPath, BackupPath })
            {
                if (SafeFile.Refusal(path) is { } why) throw new IOException($"'{path}' cannot be used: {why}");
            }
            SafeFile.WriteDurably(TempPath, Serialize(values));
            // Only a main file that still reads well becomes the backup; a damaged one must not
            // overwrite a good backup. The bytes already read are written, never the path copied.
            if (SafeFile.Inspect(FilePath) == FileKind.Regular)
            {
                var current = SafeFile.ReadAllBytes(FilePath);
                if (SettingsFileReader.Parse(current) is { BadKeys.Count: 0 }) SafeFile.WriteDurably(BackupPath, current);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            SafeFile.FlushFolder(folder);
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong (disk, permissions, a bad path), the previous file stays as it was.
            _warn($"Saving settings to '{FilePath}' failed: {e.Message}");
            return false;
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, StoredValue> values)
    {
        var root = new JsonObject();
        foreach (var (key, v) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                StoredKind.Int => new JsonObject { ["i"] = v.Int },
                // JSON has no NaN or infinity; they are written as text and read back.
                StoredKind.Float => new JsonObject { ["f"] = double.IsFinite(v.Float) ? JsonValue.Create(v.Float) : JsonValue.Create(v.Float.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["s"] = v.Text },
            };
        }
        var doc = new JsonObject { ["version"] = 1, ["values"] = root };
        return JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>The file's values; null when it is missing or not a settings file (then <paramref name="unreadable"/> says which).</summary>
    private SettingsFileReader.Contents? Read(string path, out bool unreadable)
    {
        unreadable = false;
        if (SafeFile.Inspect(path) != FileKind.Regular) return null;
        try
        {
            var contents = SettingsFileReader.Parse(SafeFile.ReadAllBytes(path));
            unreadable = contents == null;
            return contents;
        }
        catch (Exception e)
        {
            // Permissions, a file that grew past the cap, a disk error: the caller falls back.
            _warn($"Settings file '{path}' cannot be read: {e.Message}");
            unreadable = true;
            return null;
        }
    }

    /// <summary>Copies a damaged file beside itself under a timestamped name, so no save can lose what it held.</summary>
    private void KeepAside(string path, string reason)
    {
        try
        {
            string stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string copy = $"{path}.damaged-{stamp}";
            for (int n = 2; File.Exists(copy); n++) copy = $"{path}.damaged-{stamp}-{n}";
            SafeFile.WriteDurably(copy, SafeFile.ReadAllBytes(path));
            _warn($"Settings file '{path}' {reason}; a copy is kept as '{copy}'.");
        }
        catch (Exception e)
        {
            _warn($"Settings file '{path}' {reason} and could not be copied aside: {e.Message}");
        }
    }
}
