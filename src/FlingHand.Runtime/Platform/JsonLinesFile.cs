using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Runtime.Platform;

/// <summary>
/// Appends one JSON object per line to a file; a write failure is reported once and never thrown.
/// A file past its size cap is moved to "NAME.1" (replacing the one before), so it never grows forever.
/// </summary>
public sealed class JsonLinesFile
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Action<string>? _warn;
    private bool _warned;

    public JsonLinesFile(string? path, Action<string>? warn = null, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        _warn = warn;
        MaxBytes = maxBytes;
    }

    /// <summary>Null keeps the lines in memory only.</summary>
    public string? Path { get; }

    public long MaxBytes { get; }

    public string PreviousPath => Path + ".1";

    public static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public string Append(JsonObject line)
    {
        if (!line.ContainsKey("time")) line.Insert(0, "time", Now());
        string text = line.ToJsonString(LineOptions);
        if (Path == null) return text;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = Storage.SafeFile.Inspect(Path, out long length);
            // Appending to a pipe or device would block or never end.
            if (kind is not (Storage.FileKind.Regular or Storage.FileKind.Missing)) throw new IOException("it is not a regular file");
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text + "\n");
            if (length > 0 && length + bytes.Length > MaxBytes) File.Move(Path, PreviousPath, overwrite: true);
            using (var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) fs.Write(bytes);
        }
        catch (Exception e)
        {
            if (!_warned) _warn?.Invoke($"Could not write '{Path}': {e.Message}");
            _warned = true;
        }
        return text;
    }
}
