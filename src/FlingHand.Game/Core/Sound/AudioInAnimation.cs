using FlingHand.Game.Visuals;

namespace FlingHand.Game.Core.Sound;

/// <summary>A timed sound object: leaves its parent when it becomes active and removes itself after its lifetime.</summary>
public class AudioInAnimation : AutoDestroy
{
    protected override void OnActivated()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
    }
}
