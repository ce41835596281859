namespace FlingHand.Game.Gameplay;

/// <summary>
/// The two level groups a fresh install is given: the stored values of "levelGroup" and the values of
/// the remote configuration's "lvlGroup" that choose them.
/// </summary>
public static class LevelGroups
{
    public const string A = "LevelGroupA";
    public const string B = "LevelGroupB";

    public const string RemoteA = "A";
    public const string RemoteB = "B";
}
