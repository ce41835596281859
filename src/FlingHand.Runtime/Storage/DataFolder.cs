/*
 * Works out the path of the per-user data folder from the environment and system folders; it only
 * returns the path and does not create the directory.
 */
namespace FlingHand.Runtime.Storage;

/// <summary>The per-user data folder: XDG data home on Linux, the platform's own folder elsewhere.</summary>
public static class DataFolder
{
    public const string AppFolderName = "FlingHand";

    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An unset, empty or relative XDG_DATA_HOME falls back to .local/share in the user
            // profile.
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }
}
