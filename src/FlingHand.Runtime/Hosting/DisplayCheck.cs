using System.Net.Sockets;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Whether a window can be opened at all. Without a display the windowing library crashes the
/// process instead of reporting it, so this is asked before it is touched.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when a display looks reachable (always null off Linux).</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable, CanConnect) : null;

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="reachable">Whether a local X display's socket (file or abstract name) accepts a connection.</param>
    public static string? Problem(Func<string, string?> env, Func<string, bool> reachable)
    {
        string display = env("DISPLAY") ?? "";
        if (display.Length == 0)
        {
            // A Wayland session may still open it through the compositor.
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? "there is no display (DISPLAY is not set)" : null;
        }
        // ":N", ":N.S" and "unix:N" are local sockets; "host:N" goes over the network and is left to the library.
        int colon = display.LastIndexOf(':');
        if (colon < 0) return $"the display '{display}' is not a display name";
        string host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        string number = display[(colon + 1)..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return $"the display '{display}' is not a display name";
        return reachable("/tmp/.X11-unix/X" + number) ? null : $"the display '{display}' cannot be reached (no X server is running there)";
    }

    private static bool CanConnect(string socketPath)
    {
        foreach (var name in new[] { socketPath, "\0" + socketPath })
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException) { }
            catch (ArgumentException) { }
        }
        return false;
    }
}
