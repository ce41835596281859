using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Runtime.Platform;

/// <summary>Appends one JSON object per line to a file; a write failure is reported once and never thrown.</summary>
public sealed class JsonLinesFile
{
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Action<string>? _warn;
    private bool _warned;

    public JsonLinesFile(string? path, Action<string>? warn = null)
    {
        Path = path;
        _warn = warn;
    }

    /// <summary>Null keeps the lines in memory only.</summary>
    public string? Path { get; }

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
            File.AppendAllText(Path, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) _warn?.Invoke($"Could not write '{Path}': {e.Message}");
            _warned = true;
        }
        return text;
    }
}
