using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>
/// Keeps something to throw in the level: whenever no more than <see cref="minGrabbable"/> grabbable
/// objects remain, it adds one of its templates at its position (checked every <see cref="checkRate"/> s).
/// </summary>
public class ExtraSpawner : Component
{
    public const float Scatter = 0.1f;

    public ObjectTemplate[] toSpawnPrefabs = Array.Empty<ObjectTemplate>();
    public int minGrabbable = 2;
    public float checkRate = 1f;
    public float nextCheck;

    /// <summary>Objects added so far.</summary>
    public int spawnCount;

    protected override void OnFirstFrame() => nextCheck = Now + checkRate;

    protected override void OnFrame()
    {
        float now = Now;
        if (now <= nextCheck) return;
        nextCheck = now + checkRate;
        if (toSpawnPrefabs.Length == 0) return;
        int grabbable = 0;
        foreach (var o in Engine.Objects.FindAllTagged(GameTags.CanGrab))
            if (o.EnabledInTree) grabbable++;
        if (grabbable > minGrabbable) return;
        var r = Engine.Random;
        var template = toSpawnPrefabs[r.Next(toSpawnPrefabs.Length)];
        if (template == null) return;
        var offset = new Vector3((float)(r.NextDouble() * 2 - 1) * Scatter, 0, (float)(r.NextDouble() * 2 - 1) * Scatter);
        var parent = Transform.Parent;
        Engine.Spawn(template, Transform.Position + offset, null, parent);
        spawnCount++;
    }

    private float Now => (float)Engine.Clock.Time;
}
