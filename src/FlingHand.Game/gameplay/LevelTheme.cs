namespace FlingHand.Game.Gameplay;

/// <summary>A colour and environment preset of a level.</summary>
public class LevelTheme
{
}
