namespace FlingHand.Game.Gameplay;

/// <summary>
/// The two level groups a fresh install is given: the stored values of "levelGroup" and the values of
/// the remote configuration's "lvlGroup" that choose them.
/// </summary>
public static class LevelGroups
{
    public const string A = "LevelGroupA";
    public const string B = "LevelGroupB";

    /// <summary>The task levels (hostage and gem); never a player's run, only asked for level by level.</summary>
    public const string C = "LevelGroupC";

    public const string RemoteA = "A";
    public const string RemoteB = "B";
}
