namespace FlingHand.Game.Gameplay;

/// <summary>Parameters of the player hand's animation graph: one bool per pose.</summary>
public static class HandParameters
{
    public const string Idle = "Idle";
    public const string Point = "Point";
    public const string ThumbUp = "ThumbUp";
    public const string Ok = "OK";
}

/// <summary>Parameters of the enemies' animation graph.</summary>
public static class EnemyParameters
{
    // Floats.
    public const string RunSpeed = "RunSpeed";
    public const string Offset = "Offset";

    // Bools.
    public const string Melee = "Melee";
    public const string Shield = "Shield";

    // Triggers.
    public const string Punch = "Punch";
    public const string Running = "Running";
    public const string Jump = "Jump";
    public const string Falling = "Falling";
    public const string Gun = "Gun";
}
