/*
 * Locks the body on the first frame, frees it at the first contact and then removes itself, so
 * later contacts do not touch the constraints again.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Gameplay;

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
        if (body != null) body.Constraints = BodyLocks.None;
        Destroy();
    }
}
