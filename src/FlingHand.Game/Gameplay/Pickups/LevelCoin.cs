using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Gameplay.Pickups;

/// <summary>A coin in the level, collected by a thrown grabbable body; adds to the level's reward.</summary>
public class LevelCoin : Component
{
    public const int PickupCoins = 5;

    /// <summary>Authored value; the pickup always adds <see cref="PickupCoins"/>.</summary>
    public int value = 10;
    public ObjectTemplate? pickupFxPrefab;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Object.HasTag(GameTags.CanGrab) || Object.IsDestroyPending) return;
        if (pickupFxPrefab != null) Engine.Spawn(pickupFxPrefab, Transform.Position, null);
        Engine.Log.Info("PICKUP COIN!");
        var level = GameManager.Instance?.level;
        if (level != null) level.coinsValue += PickupCoins;
        Object.Destroy();
    }
}
