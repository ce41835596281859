using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>
/// The sound and dust of a building coming apart: each piece that comes loose raises a puff, and
/// the crumble plays at most every <see cref="soundGap"/> seconds so a collapse is one rumble.
/// </summary>
public class BuildingCrumble : Component
{
    public ObjectTemplate? dustPrefab;
    public SoundPlayer? sound;
    public float soundGap = 0.35f;
    private float _lastSound = -100f;

    public void PieceCameLoose(DemolishBuildingPart part)
    {
        if (dustPrefab != null) Engine.Spawn(dustPrefab, part.Transform.Position, null);
        float now = (float)Engine.Clock.Time;
        if (sound == null || !Component.IsAlive(sound) || now - _lastSound < soundGap) return;
        _lastSound = now;
        sound.Play();
    }
}
