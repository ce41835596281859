using System.Globalization;
using System.Text;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// The bot's results as a tab-separated table, one row per level attempt, appended to a file in the
/// data folder (<see cref="FileName"/>) so a sweep over seeds and groups can be summed up afterwards.
/// A table that cannot be written costs a warning, never the run.
/// </summary>
public sealed class BotTable
{
    public const string FileName = "bot-levels.tsv";

    public static readonly string Header = string.Join('\t',
        "group", "seed", "mode", "level", "name", "outcome", "attempt", "game_seconds", "real_seconds", "throws", "bullets_caught");

    private readonly string _path;
    private readonly Log? _log;
    private bool _failed;

    public BotTable(string path, Log? log = null)
    {
        _path = path;
        _log = log;
    }

    public string Path => _path;

    /// <summary>One row; a level name from a file cannot break the table (tabs and line ends become spaces).</summary>
    public static string Row(string group, int seed, string mode, BotLevelResult r, int attempt) =>
        string.Join('\t',
            Clean(group), seed.ToString(CultureInfo.InvariantCulture), Clean(mode), r.Number.ToString(CultureInfo.InvariantCulture),
            Clean(r.Name), Clean(r.Outcome), attempt.ToString(CultureInfo.InvariantCulture),
            r.GameSeconds.ToString("0.00", CultureInfo.InvariantCulture), r.RealSeconds.ToString("0.00", CultureInfo.InvariantCulture),
            r.Throws.ToString(CultureInfo.InvariantCulture), r.BulletsCaught.ToString(CultureInfo.InvariantCulture));

    public void Append(string row)
    {
        if (_failed) return;
        try
        {
            bool fresh = !File.Exists(_path) || new FileInfo(_path).Length == 0;
            File.AppendAllText(_path, (fresh ? Header + "\n" : "") + row + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // One warning: a full disk must not fill the log with the same line for every level.
            _failed = true;
            _log?.Warning($"[bot] cannot write the results table {_path}: {e.Message}");
        }
    }

    private static string Clean(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (char c in text) b.Append(char.IsControl(c) ? ' ' : c);
        return b.ToString();
    }
}
