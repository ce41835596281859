using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Gameplay.Pickups;

/// <summary>A chest key in the level, collected by a thrown grabbable body.</summary>
public class LevelKey : Component
{
    public ObjectTemplate? pickupFxPrefab;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Object.HasTag(GameTags.CanGrab) || Object.IsDestroyPending) return;
        if (pickupFxPrefab != null) Engine.Spawn(pickupFxPrefab, Transform.Position, null);
        Engine.Log.Info("PICKUP KEY!");
        GameManager.Instance?.pickupKey();
        Object.Destroy();
    }
}
