using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Gameplay;

/// <summary>The gravity-gun hand.</summary>
public class GravityGunPointer : Component
{
    /// <summary>Shows the ability-upgrade effect at the hand and plays a success haptic.</summary>
    public virtual void showUpgradeAbilityFX()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.AbilityUpgradeEffect != null) Engine.Instantiate(gm.AbilityUpgradeEffect, Transform.Position, null);
        gm.Haptic(HapticKind.Success);
    }
}
