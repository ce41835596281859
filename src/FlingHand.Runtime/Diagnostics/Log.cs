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
    private long _fileBytes;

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

    /// <summary>A log file past this size is moved aside and a new one begun.</summary>
    public long MaxFileBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Where the file's previous contents (the last run's log) are kept.</summary>
    public static string PreviousPathOf(string path) => path + ".1";

    /// <summary>Opens the log file; the previous run's log is kept as "NAME.1".</summary>
    public void OpenFile(string path)
    {
        try
        {
            path = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            CloseFile();
            var kind = Storage.SafeFile.Inspect(path);
            // A pipe or device in its place would block or swallow the log.
            if (kind is not (Storage.FileKind.Regular or Storage.FileKind.Missing)) throw new IOException($"'{path}' is not a regular file");
            if (kind == Storage.FileKind.Regular) File.Move(path, PreviousPathOf(path), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            _fileBytes = 0;
            FilePath = path;
        }
        catch (Exception e)
        {
            CloseFile();
            WriteToConsoleOnly(LogLevel.Warning, $"log file unavailable: {e.Message}");
        }
    }

    /// <summary>Lines go to <paramref name="stream"/> as if it were the file at <paramref name="path"/> (tests of a failing disk).</summary>
    internal void OpenStream(Stream stream, string path)
    {
        CloseFile();
        _file = new StreamWriter(stream) { AutoFlush = true };
        _fileBytes = 0;
        FilePath = path;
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
            // A closed or broken console must not stop play either.
            try
            {
                if (level == LogLevel.Info) (_out ?? Console.Out).WriteLine(line);
                else (_error ?? Console.Error).WriteLine(line);
            }
            catch (Exception) { }
        }
        WriteToFile(line);
        Written?.Invoke(entry);
    }

    public bool Contains(string text) => _recent.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public static string Format(LogEntry e) => $"{e.Time:HH:mm:ss.fff} {Tag(e.Level)} {e.Text}";

    private static string Tag(LogLevel l) => l switch { LogLevel.Warning => "[warn]", LogLevel.Error => "[error]", _ => "[info]" };

    private void WriteToFile(string line)
    {
        if (_file == null) return;
        try
        {
            if (_fileBytes > MaxFileBytes && FilePath != null)
            {
                _file.Dispose();
                _file = null;
                File.Move(FilePath, PreviousPathOf(FilePath), overwrite: true);
                _file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                _fileBytes = 0;
            }
            _file.WriteLine(line);
            _fileBytes += line.Length + 1;
        }
        catch (Exception e)
        {
            // A full disk or a vanished folder must not stop play: the file is given up, the console goes on.
            CloseFile();
            WriteToConsoleOnly(LogLevel.Warning, $"log file given up: {e.Message}");
        }
    }

    private void WriteToConsoleOnly(LogLevel level, string text)
    {
        try { (_error ?? Console.Error).WriteLine(Format(new LogEntry(DateTime.Now, level, text))); }
        catch (Exception) { }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        FilePath = null;
        if (file == null) return;
        try { file.Dispose(); }
        catch (Exception)
        {
            // Disposing flushes; on a full disk that throws, and the lines are lost either way.
            try { file.BaseStream.Dispose(); } catch (Exception) { }
        }
    }

    public void Dispose() => CloseFile();
}
