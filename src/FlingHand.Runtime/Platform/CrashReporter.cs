using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Runtime.Platform;

/// <summary>Catches unhandled exceptions and keeps a report of each.</summary>
public interface ICrashReporter
{
    string? AppId { get; }
    bool IsInitialized { get; }
    bool HandlerEnabled { get; }

    /// <summary>Starts the reporter with the application's crash-reporting identifier.</summary>
    void Init(string appId);

    /// <summary>Reports every exception nothing else caught from now on.</summary>
    void EnableUnhandledExceptionHandler();

    /// <summary>Writes a report now; returns the report's path, or null when it could not be written.</summary>
    string? Report(Exception exception, bool fatal);
}

/// <summary>
/// Writes one text file per crash into a folder of the data directory: identifier, time, whether
/// it ended the process, and the exception with its stack.
/// </summary>
public sealed partial class FileCrashReporter : ICrashReporter
{
    private static FileCrashReporter? _handlerOwner;
    private static bool _hooked;
    private readonly Log? _log;

    public FileCrashReporter(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }
    public string? AppId { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool HandlerEnabled => _handlerOwner == this;
    public string? LastReport { get; private set; }

    public void Init(string appId)
    {
        AppId = appId ?? "";
        IsInitialized = true;
        if (!IdPattern().IsMatch(AppId))
            _log?.Warning($"Crash-reporting identifier '{AppId}' is not ten lowercase hexadecimal digits.");
    }

    public void EnableUnhandledExceptionHandler()
    {
        // One process, one handler: the reporter enabled last receives the reports.
        _handlerOwner = this;
        if (_hooked) return;
        _hooked = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) _handlerOwner?.Report(ex, e.IsTerminating);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            _handlerOwner?.Report(e.Exception, fatal: false);
            e.SetObserved();
        };
    }

    public string? Report(Exception exception, bool fatal)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var now = DateTime.Now;
            string name = "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt";
            string path = Path.Combine(Folder, name);
            for (int i = 1; File.Exists(path); i++) path = Path.Combine(Folder, $"{Path.GetFileNameWithoutExtension(name)}-{i}.txt");
            var text = new StringBuilder()
                .AppendLine($"app: {AppId ?? "(not initialised)"}")
                .AppendLine($"time: {now.ToString("O", CultureInfo.InvariantCulture)}")
                .AppendLine($"fatal: {(fatal ? "yes" : "no")}")
                .AppendLine($"runtime: {Environment.Version} on {Environment.OSVersion}")
                .AppendLine()
                .AppendLine(exception.ToString());
            File.WriteAllText(path, text.ToString());
            LastReport = path;
            _log?.Error($"Crash report written to {path}: {exception.GetType().Name}: {exception.Message}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Crash report could not be written: {e.Message}");
            return null;
        }
    }

    [GeneratedRegex("^[0-9a-f]{10}$")]
    private static partial Regex IdPattern();
}
