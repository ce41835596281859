using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay.Items;

/// <summary>
/// A single throwable bomb bought during play: it appears a moment after the purchase, its fuse
/// lights once held, and its <see cref="Destructibles.Explosive"/> does the rest.
/// </summary>
public class SmallPlayerBomb : Component
{
    public Transform? FuseParticles;
    public Grabbable? grabbable;
    public Transform? bombObject;

    protected override void OnFirstFrame()
    {
        grabbable = GetComponent<Grabbable>();
        bombObject?.Owner.SetEnabled(false);
        Schedule(nameof(showModel), GameTuning.Of(Engine).Items.SmallBombShowDelaySeconds);
    }

    public void showModel() => bombObject?.Owner.SetEnabled(true);

    protected override void OnFrame()
    {
        if (grabbable != null && grabbable.isGrabbed && FuseParticles != null && !FuseParticles.Owner.EnabledSelf)
            FuseParticles.Owner.SetEnabled(true);
    }
}
