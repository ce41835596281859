namespace FlingHand.Game.Core;

/// <summary>The game state; changed only by <see cref="GameManager.SetState"/>.</summary>
public enum State
{
    Start = 0,
    Playing = 1,
    Continue = 2,
    Fail = 3,
    Win = 4,
    Menu = 5,
}
