using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// Where a throw goes. The hand sits low and to the side of the camera, so a throw along the line
/// from the hand through the aim point drifts away from what the player sees under the aim. Instead
/// the hold point turns so the launch follows the camera's aim ray to what it meets in the scene,
/// with the drop of the flight made up. The launch itself stays as designed (the hold point's
/// backward axis, weighted per axis, times the launch speed).
/// </summary>
public static class ThrowAim
{
    /// <summary>The launch's per-axis weights (x, y, z) applied to the hold point's backward axis.</summary>
    public static readonly Vector3 LaunchWeights = new(0.75f, 0.45f, 1f);

    /// <summary>How far the aim reaches when its ray meets nothing, metres from the camera.</summary>
    public const float OpenAimDistance = 14f;

    /// <summary>
    /// Longest flight the drop is made up for, seconds: a slow, heavy body simply falls short, as
    /// designed, instead of being lobbed high into the sky (where it flies for seconds, untouchable).
    /// </summary>
    public const float LongestFlight = 0.5f;

    /// <summary>The first thing the aim ray meets beyond the held body (its own colliders are passed through).</summary>
    public static Vector3 Goal(PhysicsWorld physics, Ray ray, SceneObject? held, int layerMask)
    {
        var origin = ray.Origin;
        float travelled = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!physics.Raycast(origin, ray.Direction, out var hit, 500f, layerMask)) break;
            travelled += hit.Distance;
            if (held == null || !IsPartOf(hit.Object, held)) return hit.Point;
            // Step just inside the held body: a ray that starts in a collider does not hit it.
            origin = hit.Point + ray.Direction * 0.05f;
            travelled += 0.05f;
        }
        return ray.PointAt(MathF.Max(OpenAimDistance, travelled));
    }

    /// <summary>
    /// The hold point's backward axis that launches a body of <paramref name="mass"/> from
    /// <paramref name="from"/> through <paramref name="goal"/>, the fall under <paramref name="gravity"/> made up.
    /// </summary>
    public static Vector3 LaunchAxis(Vector3 from, Vector3 goal, float launchSpeed, float mass, Vector3 gravity)
    {
        var want = goal - from;
        if (want.LengthSquared() < 1e-8f) return Vector3.UnitZ;
        var axis = Unweighted(want);
        for (int i = 0; i < 2; i++)
        {
            float speed = launchSpeed * (LaunchWeights * axis).Length() / MathF.Max(mass, 1e-3f);
            if (speed < 1e-3f) break;
            float t = MathF.Min(LongestFlight, (goal - from).Length() / speed);
            axis = Unweighted(goal - from - 0.5f * gravity * t * t);
        }
        return axis;
    }

    /// <summary>The unit axis whose weighted launch points along <paramref name="direction"/>.</summary>
    private static Vector3 Unweighted(Vector3 direction) =>
        MathUtil.NormalizedOrZero(new Vector3(direction.X / LaunchWeights.X, direction.Y / LaunchWeights.Y, direction.Z / LaunchWeights.Z));

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }
}
