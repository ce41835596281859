using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals.Cameras;

/// <summary>
/// Keeps its object at the offset it started at from <see cref="target"/>, following with a
/// critically damped lag of <see cref="smooth"/> seconds; <see cref="lockY"/> keeps its height.
/// </summary>
public class SimpleCameraFollow : Component
{
    public Vector3 startOffset;
    public Transform? target;
    public float smooth = 0.3f;
    public Vector3 velocity;
    public bool lockY;
    public Vector3 startPos;

    protected override void OnFirstFrame()
    {
        startPos = Transform.Position;
        if (target != null) startOffset = Transform.Position - target.Position;
    }

    protected override void OnAfterFrame()
    {
        if (target == null || target.Owner.IsDestroyed) return;
        var goal = target.Position + startOffset;
        var p = SmoothDamp(Transform.Position, goal, ref velocity, smooth, Engine.Clock.FrameDeltaTime);
        if (lockY) p.Y = startPos.Y;
        Transform.Position = p;
    }

    /// <summary>Critically damped approach of <paramref name="goal"/> with smoothing time <paramref name="smoothTime"/>; never overshoots.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = goal + (change + temp) * decay;
        // Past the goal: stop there rather than swing back.
        if (Vector3.Dot(goal - current, output - goal) > 0)
        {
            output = goal;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
