/*
 * Lets a destructible die only once, with both life flags already changed when OnDie reaches its
 * listeners.
 */
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>A destructible that counts as an enemy.</summary>
public class SpecialEnemy : Component
{
    public bool isDead;
    public bool isAlive = true;
    public GameEvent OnDie = new();

    public virtual void Die()
    {
        if (isDead) return;
        isDead = true;
        isAlive = false;
        OnDie.Invoke();
    }
}
