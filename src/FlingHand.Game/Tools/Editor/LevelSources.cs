using FlingHand.Game.Content;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// The level files an author works on: those of the source tree the program is run from (found by
/// walking up from the working folder to the one holding FlingHand.sln), else the shipped copy next
/// to the program. Tools that write levels write there, never only into a build's copy.
/// </summary>
public static class LevelSources
{
    public const string SolutionFile = "FlingHand.sln";

    /// <summary>The assets folder holding levels/.</summary>
    public static string AssetsRoot(string? workingFolder = null)
    {
        for (var dir = new DirectoryInfo(workingFolder ?? Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(Path.Combine(assets, "levels"))) return assets;
        }
        return GameAssets.Root;
    }

    public static string LevelsFolder(string? workingFolder = null) => Path.Combine(AssetsRoot(workingFolder), "levels");
}
