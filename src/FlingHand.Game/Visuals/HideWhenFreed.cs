using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Visuals;

/// <summary>Hides a part of the object once its held-still body is set loose (a hanging weight's rope).</summary>
public class HideWhenFreed : Component
{
    public SceneObject? part;
    private bool _wasHeld;

    protected override void OnFrame()
    {
        var body = GetComponent<Body>();
        bool held = body != null && body.Constraints == BodyLocks.LockAll;
        if (held) { _wasHeld = true; return; }
        if (!_wasHeld) return;
        if (part != null && SceneObject.IsAlive(part)) part.SetEnabled(false);
        Enabled = false;
    }
}
