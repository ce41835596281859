namespace FlingHand.Game.Content;

/// <summary>
/// Where the shipped data lives: the "assets" folder copied next to the program (and next to the
/// test assemblies). Paths inside it use forward slashes.
/// </summary>
public static class GameAssets
{
    /// <summary>The assets folder (loaders take another root as an argument).</summary>
    public static string Root { get; } = Locate();

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string Locate()
    {
        // Next to the program first; then walk up (running from a source tree).
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
