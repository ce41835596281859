using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals;

/// <summary>Starts the object's sound when it first appears (a saw's whine).</summary>
public class PlaySoundOnStart : Component
{
    protected override void OnFirstFrame() => GetComponent<SoundPlayer>()?.Play();
}
