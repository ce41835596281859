using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Replay;

/// <summary>
/// Watches a run for the one-line outcome of a recorded or replayed session: the levels won and
/// lost (one-based numbers, in play order), the coins and a hash of the stored progress.
/// </summary>
public sealed class PlayOutcome : IFrameSystem
{
    private State _last = State.Menu;
    private int _playing = -1;

    public List<int> Won { get; } = new();
    public List<int> Lost { get; } = new();

    public static PlayOutcome Install(Engine engine)
    {
        var outcome = new PlayOutcome();
        engine.AddSystem(FramePhase.LateFrame, outcome);
        return outcome;
    }

    public void Tick(Engine engine)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var state = gm.currentState;
        if (state == _last) return;
        if (state == State.Playing) _playing = gm.levelIndex + 1;
        else if (state == State.Win && _playing > 0) Won.Add(_playing);
        else if (state == State.Fail && _playing > 0) Lost.Add(_playing);
        _last = state;
    }

    /// <summary>The outcome line (without a prefix), for the run's last moment.</summary>
    public string Describe(Engine engine, long frames) => string.Format(CultureInfo.InvariantCulture,
        "won {0} [{1}], lost {2} [{3}], coins {4}, progress {5}, {6} frames",
        Won.Count, string.Join(" ", Won), Lost.Count, string.Join(" ", Lost),
        GameManager.Instance?.coins ?? engine.Store.GetInt(StoredKeys.Coins), ProgressHash(engine.Store), frames);

    /// <summary>
    /// FNV-1a over every stored key and value in key order, leaving out the calendar day the
    /// basket challenge keeps (a replay on another day must not look different).
    /// </summary>
    public static string ProgressHash(SettingsStore store)
    {
        ulong h = 14695981039346656037UL;
        foreach (var key in store.Keys.Where(k => k != StoredKeys.RefTime).OrderBy(k => k, StringComparer.Ordinal))
        {
            Mix(ref h, key);
            Mix(ref h, "=");
            Mix(ref h, store.TryGetValue(key, out var v) ? Text(v) : "");
            Mix(ref h, ";");
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static string Text(StoredValue v) => v.Kind switch
    {
        StoredKind.Int => "i" + v.Int.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => "f" + v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => "s" + v.Text,
    };

    private static void Mix(ref ulong h, string text)
    {
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
    }
}
