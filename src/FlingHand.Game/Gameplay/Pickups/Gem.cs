using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Gameplay.Pickups;

/// <summary>A gem of a gem task level, collected by a thrown grabbable body; the level counts it.</summary>
public class Gem : Component
{
    public GameEvent OnDie = new();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Object.HasTag(GameTags.CanGrab) || !Object.EnabledSelf) return;
        if (OnDie.Count > 0) OnDie.Invoke(this, static (self, e) => self.Engine.Log.Error($"Gem listener failed: {e}"));
        Object.SetEnabled(false);
    }
}
