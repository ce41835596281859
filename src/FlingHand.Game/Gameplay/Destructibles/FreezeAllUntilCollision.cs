/*
 * Locks its body completely on the first frame; the first contact clears the locks and destroys
 * this component, so it acts once.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>Holds its body perfectly still until the first contact.</summary>
public class FreezeAllUntilCollision : Component
{
    protected override void OnFirstFrame()
    {
        var body = GetComponent<Body>();
        if (body != null) body.Constraints = BodyLocks.LockAll;
    }

    protected override void OnContact(Contact contact)
    {
        var body = GetComponent<Body>();
        // None also drops locks the body had before the first frame.
        if (body != null) body.Constraints = BodyLocks.None;
        Destroy();
    }
}
