/*
 * Spawns its shards once, on the first frame, around the object's position, giving each a random
 * heading, tilt, speed and spin and a timed removal.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Visuals;

/// <summary>Throws a handful of shards out of a blast; they tumble, bounce and go a few seconds later.</summary>
public class DebrisBurst : Component
{
    public ObjectTemplate? shardPrefab;
    public int count = 6;
    public float speed = 7f;
    public float lifeSeconds = 3.5f;

    protected override void OnFirstFrame()
    {
        if (shardPrefab == null) return;
        var r = Engine.Random;
        for (int i = 0; i < count; i++)
        {
            float a = (float)(r.NextDouble() * MathF.PI * 2);
            // The flat part has length 1 and the height is 0.8 to 1.8, so after normalizing a
            // shard leaves at about 39° to 61° above the horizontal, never downward.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.8f + (float)r.NextDouble(), MathF.Sin(a)));
            var shard = Engine.Spawn(shardPrefab, Transform.Position + dir * 0.3f, MathUtil.FromEulerDegrees(new((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, 0)));
            if (shard.GetComponent<Body>() is { } body)
            {
                // Between 60% and 100% of the set speed: 4.2 to 7 at the default.
                body.Velocity = dir * speed * (0.6f + 0.4f * (float)r.NextDouble());
                body.AngularVelocity = new Vector3((float)r.NextDouble() * 12 - 6, (float)r.NextDouble() * 12 - 6, (float)r.NextDouble() * 12 - 6);
            }
            shard.Destroy(lifeSeconds);
        }
    }
}
