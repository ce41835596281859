namespace FlingHand.Runtime.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Text);

/// <summary>
/// The game log: fixed texts to the console and to a file in the data folder. Keeps the recent
/// lines in memory so tests and tools can read what was said.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogEntry> _recent = new();
    private readonly TextWriter? _out, _error;
    private StreamWriter? _file;

    /// <summary>A log whose console lines go to the process's standard output and error.</summary>
    public Log() { }

    /// <summary>A log whose console lines go to the given writers (info to <paramref name="output"/>,
    /// warnings and errors to <paramref name="error"/>).</summary>
    public Log(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    /// <summary>The file lines go to, or null when none is open.</summary>
    public string? FilePath { get; private set; }

    public bool WriteToConsole { get; set; } = true;
    public int RecentCapacity { get; set; } = 4000;
    public IReadOnlyList<LogEntry> Recent => _recent;
    public event Action<LogEntry>? Written;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = Path.GetFullPath(path);
        }
        catch (Exception e)
        {
            WriteToConsoleOnly(LogLevel.Warning, $"log file unavailable: {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(DateTime.Now, level, text);
        if (_recent.Count >= RecentCapacity) _recent.RemoveRange(0, RecentCapacity / 4);
        _recent.Add(entry);
        var line = Format(entry);
        if (WriteToConsole)
        {
            if (level == LogLevel.Info) (_out ?? Console.Out).WriteLine(line);
            else (_error ?? Console.Error).WriteLine(line);
        }
        try { _file?.WriteLine(line); } catch (IOException) { /* a full disk must not stop play */ }
        Written?.Invoke(entry);
    }

    public bool Contains(string text) => _recent.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public static string Format(LogEntry e) => $"{e.Time:HH:mm:ss.fff} {Tag(e.Level)} {e.Text}";

    private static string Tag(LogLevel l) => l switch { LogLevel.Warning => "[warn]", LogLevel.Error => "[error]", _ => "[info]" };

    private void WriteToConsoleOnly(LogLevel level, string text) => (_error ?? Console.Error).WriteLine(Format(new LogEntry(DateTime.Now, level, text)));

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }
}
