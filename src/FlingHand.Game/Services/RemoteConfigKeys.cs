namespace FlingHand.Game.Services;

/// <summary>Keys of the analytics service's remote configuration, with the value used while a key is absent.</summary>
public static class RemoteConfigKeys
{
    /// <summary>First zero-based level index at which interstitials may show.</summary>
    public const string InterstitialLevel = "IntLvl";
    public const string InterstitialLevelDefault = "2";

    /// <summary>Level group of a fresh install: <see cref="Gameplay.LevelGroups.RemoteA"/> or <see cref="Gameplay.LevelGroups.RemoteB"/>.</summary>
    public const string LevelGroup = "lvlGroup";
    public const string LevelGroupDefault = Gameplay.LevelGroups.RemoteA;

    /// <summary>Whether to force the tracking-permission prompt (logged only on the desktop).</summary>
    public const string ForceAtt = "forceATT";
    public const string ForceAttDefault = "false";
}
