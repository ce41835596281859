using System.Text;
using System.Text.Json;

namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// Reads a replay file line by line: input samples, and the header and footer lines when present.
/// A damaged line is reported (file and line number) and skipped; an overlong one is cut off and
/// skipped, so a hostile file can neither crash nor exhaust the reader.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    /// <summary>Longest line read; a sample of every key and button fits many times over.</summary>
    public const int MaxLineChars = 64 * 1024;

    private readonly TextReader _text;
    private readonly string _name;
    private readonly Action<string>? _warn;
    private readonly StringBuilder _line = new();
    private int _lineNumber;

    public ReplayReader(TextReader text, string name, Action<string>? warn = null)
    {
        _text = text;
        _name = name;
        _warn = warn;
    }

    public static ReplayReader Open(string path, Action<string>? warn = null) =>
        new(new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true), path, warn);

    public ReplayHeader? Header { get; private set; }
    public ReplayFooter? Footer { get; private set; }
    public int SkippedLines { get; private set; }

    /// <summary>The next input sample, or null at the end of the file.</summary>
    public InputSequence? Next()
    {
        while (ReadLine() is { } text)
        {
            if (string.IsNullOrWhiteSpace(text)) continue;
            string? problem;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("replay", out _))
                {
                    Header = ReplayHeader.Read(root);
                    continue;
                }
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("end", out _))
                {
                    Footer = ReplayFooter.Read(root);
                    continue;
                }
                if (InputSequenceJson.TryRead(root, out var sequence, out problem)) return sequence;
            }
            catch (JsonException e) { problem = "not JSON: " + e.Message; }
            catch (FormatException e) { problem = e.Message; }
            catch (InvalidOperationException e) { problem = e.Message; }
            catch (KeyNotFoundException e) { problem = e.Message; }
            SkippedLines++;
            _warn?.Invoke($"{_name}:{_lineNumber}: {problem}; line skipped.");
        }
        return null;
    }

    /// <summary>Reads the whole file: header, samples and footer.</summary>
    public static (ReplayHeader? Header, List<InputSequence> Lines, ReplayFooter? Footer) ReadAll(string path, Action<string>? warn = null)
    {
        using var r = Open(path, warn);
        var lines = new List<InputSequence>();
        while (r.Next() is { } s) lines.Add(s);
        return (r.Header, lines, r.Footer);
    }

    private string? ReadLine()
    {
        _line.Clear();
        bool tooLong = false;
        int c;
        while ((c = _text.Read()) != -1)
        {
            if (c == '\n') break;
            if (c == '\r') continue;
            if (_line.Length < MaxLineChars) _line.Append((char)c);
            else tooLong = true;
        }
        if (c == -1 && _line.Length == 0 && !tooLong) return null;
        _lineNumber++;
        if (!tooLong) return _line.ToString();
        SkippedLines++;
        _warn?.Invoke($"{_name}:{_lineNumber}: longer than {MaxLineChars} characters; line skipped.");
        return "";
    }

    public void Dispose() => _text.Dispose();
}
