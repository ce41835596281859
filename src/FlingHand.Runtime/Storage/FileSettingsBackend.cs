using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Runtime.Storage;

/// <summary>
/// A JSON file of typed values. Saving writes a temporary file, flushes it to disk, moves the current
/// file to the backup and renames the temporary file into place, so a crash at any point leaves a
/// readable file or backup. Loading falls back to the backup, then to the temporary file, then to an
/// empty store, with a warning — never a crash.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    private readonly Action<string> _warn;

    public FileSettingsBackend(string path, Action<string>? warn = null)
    {
        FilePath = path;
        _warn = warn ?? (m => Console.Error.WriteLine(m));
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    public Dictionary<string, StoredValue> Load()
    {
        if (TryRead(FilePath, out var values)) return values;
        bool mainExisted = File.Exists(FilePath);
        if (TryRead(BackupPath, out values))
        {
            if (mainExisted) _warn($"Settings file '{FilePath}' is damaged; recovered from its backup.");
            return values;
        }
        // A crash between writing the temporary file and renaming it leaves the newest data there.
        if (TryRead(TempPath, out values))
        {
            _warn($"Settings recovered from an unfinished save '{TempPath}'.");
            return values;
        }
        if (mainExisted) _warn($"Settings file '{FilePath}' is damaged and has no usable backup; starting empty.");
        return new Dictionary<string, StoredValue>();
    }

    public bool Save(IReadOnlyDictionary<string, StoredValue> values)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var bytes = Serialize(values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Only a main file that still reads well becomes the backup; a damaged one must not
            // overwrite a good backup.
            if (File.Exists(FilePath) && TryRead(FilePath, out _)) File.Copy(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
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
                StoredKind.Float => new JsonObject { ["f"] = double.IsFinite(v.Float) ? JsonValue.Create(v.Float) : JsonValue.Create(v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["s"] = v.Text },
            };
        }
        var doc = new JsonObject { ["version"] = 1, ["values"] = root };
        return JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static bool TryRead(string path, out Dictionary<string, StoredValue> values)
    {
        values = new Dictionary<string, StoredValue>();
        if (!File.Exists(path)) return false;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path));
            if (node?["values"] is not JsonObject obj) return false;
            foreach (var (key, val) in obj)
            {
                if (val is not JsonObject v) return false;
                if (v["i"] is JsonNode i) values[key] = new StoredValue(StoredKind.Int, i.GetValue<long>(), 0, null);
                else if (v["f"] is JsonNode f) values[key] = new StoredValue(StoredKind.Float, 0, ReadFloat(f), null);
                else if (v.ContainsKey("s")) values[key] = StoredValue.OfString(v["s"]?.GetValue<string>() ?? "");
                else return false;
            }
            return true;
        }
        catch (Exception)
        {
            // Unreadable for any reason (damaged text, wrong shapes, duplicate keys, permissions):
            // the caller falls back to the next copy.
            return false;
        }
    }

    private static double ReadFloat(JsonNode f) =>
        f.GetValueKind() == JsonValueKind.String
            ? double.Parse(f.GetValue<string>(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture)
            : f.GetValue<double>();
}
