using System.Diagnostics;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Runtime.Platform;

/// <summary>Opens web pages and store links with the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address is refused or no handler could be started.</summary>
    bool Open(string url);

    /// <summary>Whether a page can be shown in a browser here at all (a desktop with a handler).</summary>
    bool CanShowPages { get; }
}

/// <summary>
/// Accepts absolute http, https and mailto addresses only and hands them to the desktop's opener as
/// a single argument (never through a shell), so an address cannot become a command. Store links
/// ("market:") have no desktop handler and are refused with a log line. Every request is recorded.
/// </summary>
public sealed class LocalUrlOpener : IUrlOpener
{
    private static readonly string[] Launchable = { "http", "https", "mailto" };
    private readonly Log? _log;
    private readonly RecentList<string> _opened = new();

    /// <param name="launch">False in headless runs and tests: record and log, start nothing.</param>
    public LocalUrlOpener(bool launch, Log? log = null)
    {
        Launch = launch;
        _log = log;
    }

    public bool Launch { get; set; }
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>
    /// False in headless runs, and on Linux without a display or without xdg-open: there the
    /// desktop's opener would fail silently, so callers show the page themselves.
    /// </summary>
    public bool CanShowPages => Launch && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || LinuxDesktopOpener());

    private static bool LinuxDesktopOpener()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return display && OnPath("xdg-open");
    }

    private static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try { if (File.Exists(Path.Combine(dir, program))) return true; }
            catch (ArgumentException) { } // a malformed PATH entry
        }
        return false;
    }

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _log?.Warning($"Not an address, not opened: '{url}'");
            return false;
        }
        if (!Launchable.Contains(uri.Scheme))
        {
            _log?.Warning($"No handler for '{uri.Scheme}:' addresses on this platform: {url}");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        _log?.Info($"Open URL: {uri.AbsoluteUri}");
        if (!Launch) return true;
        if (!CanShowPages)
        {
            _log?.Warning($"No browser to open '{uri.AbsoluteUri}' (no display or no xdg-open)");
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            _log?.Warning($"Opening '{uri.AbsoluteUri}' failed: {e.Message}");
            return false;
        }
    }
}
