namespace FlingHand.Game.Gameplay;

/// <summary>Where a level stands: open, won, or lost for one of the reasons the controller treats apart.</summary>
public enum LevelOutcome
{
    Open,
    Cleared,
    PlayerDied,
    HostageKilled,
    TimeUp,
}
