using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>An enemy of the level.</summary>
public class Enemy : Component
{
    public bool isAlive = true;
    public GameEvent OnDie = new();

    /// <summary>Kills the enemy once.</summary>
    public virtual void die()
    {
        if (!isAlive) return;
        isAlive = false;
        OnDie.Invoke();
    }

    /// <summary>The magic-finger super power applied to this enemy.</summary>
    public virtual void OnSuperisePowerMagicFinger() => die();
}
