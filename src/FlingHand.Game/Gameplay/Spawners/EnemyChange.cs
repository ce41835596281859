/*
 * Overwrites the running speed of the enemy on the same object a single time. The first frame in
 * play stamps the start, and a later frame past the delay applies the speed and disables the
 * component.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>Changes the running speed of the enemy beside it once, a delay after play starts.</summary>
public class EnemyChange : Component
{
    public Enemy? enemy;
    public float delay = 5f;
    public float runSpeed = 1f;
    public float startTime = -1f;

    protected override void OnFirstFrame() => enemy = GetComponent<Enemy>();

    protected override void OnFrame()
    {
        if (GameManager.Instance?.currentState != State.Playing) return;
        float now = (float)Engine.Clock.Time;
        if (startTime < 0) startTime = now;
        // Measured from that stamp: with a delay of 5, a start at 12 applies just after 17.
        if (now > startTime + delay) DoIt();
    }

    public void DoIt()
    {
        if (enemy != null && Component.IsAlive(enemy)) enemy.runSpeed = runSpeed;
        Enabled = false;
    }

    public void Activate() { }
}
