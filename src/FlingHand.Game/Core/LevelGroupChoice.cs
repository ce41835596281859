using FlingHand.Game.Core.Progress;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Core;

/// <summary>
/// The level group chosen from outside the game (the command line's --group), for a data folder
/// that has none yet. A folder that already plays a group keeps it: its level index belongs to
/// that list, and switching would move the player to a different level.
/// </summary>
public static class LevelGroupChoice
{
    public const string GroupA = Gameplay.LevelGroups.A;
    public const string GroupB = Gameplay.LevelGroups.B;

    /// <summary>"A" or "B" (any case) to the stored group name.</summary>
    public static bool TryParse(string? text, out string group)
    {
        group = text?.Trim().ToUpperInvariant() switch
        {
            "A" => GroupA,
            "B" => GroupB,
            _ => "",
        };
        return group.Length > 0;
    }

    /// <summary>Stores <paramref name="group"/> unless the folder already has a group; returns the group it plays.</summary>
    public static string Apply(SettingsStore store, string group)
    {
        string stored = PlayerProgress.AssignLevelGroupIfNone(store, group);
        // The controller's own reading: only "LevelGroupB" means B, anything else plays A.
        return stored == GroupB ? GroupB : GroupA;
    }
}
