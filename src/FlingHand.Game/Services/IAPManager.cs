using FlingHand.Game.Core;

namespace FlingHand.Game.Services;

/// <summary>The purchase manager: a singleton without purchase operations.</summary>
public class IAPManager : SceneSingleton<IAPManager>
{
    protected override void OnCreated() => ClaimOrDestroyObject();
}
