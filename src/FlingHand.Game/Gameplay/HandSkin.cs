using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// One hand skin, shared by the shop, the chest, the unlock progression and the progress store.
/// The skin is owned when the settings store holds a key equal to <see cref="id"/>.
/// </summary>
public sealed class HandSkin
{
    public string id = "skin001";
    public string Title = "NEW HAND";
    public int unlockLevel = -1;
    public int secondaryUnlockLevel = -1;
    public bool locked = true;
    public Material handMaterial = new(new Rgba(0.95f, 0.78f, 0.65f)) { Name = "Hand" };
    public Material sleeveMaterial = new(new Rgba(0.23f, 0.43f, 0.85f)) { Name = "Sleeve" };
    public HandSkinIcon icon = new(Rgba.White, Rgba.Gray);
    public Rgba rayColor = Rgba.White;

    /// <summary>Shop category ("common", "rare", "legendary", "epic").</summary>
    public string category = "common";

    public override string ToString() => id;
}

/// <summary>The picture of a skin: a two-colour badge (hand colour over sleeve colour).</summary>
public readonly record struct HandSkinIcon(Rgba Top, Rgba Bottom);
