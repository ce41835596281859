using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// What the bot reads of the level's threats: bullets on their way into the player's hit sphere,
/// saws and other hazards closing in, the shooters worth throwing a caught bullet back at, and
/// groups of enemies a barrel would take out together.
/// </summary>
public static class ThreatWatch
{
    /// <summary>A bullet whose line passes this close to the hit sphere's centre is worth catching.</summary>
    public const float BulletMargin = 0.9f;

    /// <summary>A hazard this close to the player's view is caught before anything else.</summary>
    public const float HazardRange = 10f;

    /// <summary>Enemies this close together are a group for a barrel.</summary>
    public const float ClusterRadius = 1.8f;

    public readonly record struct Threat(SceneObject Obj, float SecondsLeft, Vector3 Velocity);

    /// <summary>Threats on their way to the player, soonest first.</summary>
    public static List<Threat> Incoming(Engine engine, Camera cam)
    {
        var centre = cam.Transform.Position - Vector3.UnitY;
        var list = new List<Threat>();
        foreach (var bullet in engine.Objects.FindComponents<Bullet>())
        {
            if (bullet.isHit || bullet.isGrabbed || bullet.Object.IsDestroyPending) continue;
            var p = bullet.Transform.Position;
            var v = bullet.Direction * bullet.Speed;
            float speed = MathF.Max(bullet.Speed, 0.01f);
            float along = Vector3.Dot(centre - p, bullet.Direction);
            if (along <= 0) continue;
            var closest = p + bullet.Direction * along;
            if (Vector3.Distance(closest, centre) > BulletMargin) continue;
            list.Add(new Threat(bullet.Object, along / speed, v));
        }
        foreach (var hazard in engine.Objects.FindComponents<Dangerous>())
        {
            if (hazard.isHit || hazard.Object.IsDestroyPending || !hazard.Object.EnabledInTree) continue;
            if (hazard.GetComponent<Grabbable>() is { isGrabbed: true }) continue;
            // A saw on its path is frozen and carried; a loose one (thrown, or lying on the ground) is a
            // threat only while it flies toward the player, else the bot keeps catching its own throws.
            if (hazard.GetComponent<Body>() is { Constraints: BodyLocks.None } body
                && Vector3.Dot(body.Velocity, centre - hazard.Transform.Position) <= 0.5f) continue;
            float d = Vector3.Distance(hazard.Transform.Position, centre);
            if (d > HazardRange) continue;
            list.Add(new Threat(hazard.Object, d / 2.5f, Vector3.Zero));
        }
        list.Sort((a, b) => a.SecondsLeft.CompareTo(b.SecondsLeft));
        return list;
    }

    public static bool IsThreatObject(SceneObject? o) =>
        o != null && (o.GetComponent<Bullet>() != null || o.GetComponent<Dangerous>() != null);

    /// <summary>Where a caught bullet or saw goes back to: the nearest living shooter, turret or helicopter.</summary>
    public static SceneObject? NearestShooter(Level level, Vector3 from)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var e in level.FindComponentsDownward<Enemy>())
            if (e.isAlive && e.isShooter) Consider(e.Object);
        foreach (var s in level.FindComponentsDownward<SpecialEnemy>())
            if (s.isAlive) Consider(s.Object);
        return best;

        void Consider(SceneObject o)
        {
            float d = Vector3.Distance(o.Transform.Position, from);
            if (d < bestD) { bestD = d; best = o; }
        }
    }

    /// <summary>The living enemy with the most others around it, when at least one other is near.</summary>
    public static Enemy? ClusterCentre(Level level)
    {
        var alive = level.FindComponentsDownward<Enemy>().Where(e => e.isAlive && !e.isGrabbed).ToList();
        Enemy? best = null;
        int bestCount = 1;
        foreach (var e in alive)
        {
            int n = alive.Count(o => Vector3.Distance(o.Transform.Position, e.Transform.Position) < ClusterRadius);
            if (n > bestCount) { bestCount = n; best = e; }
        }
        return best;
    }

    /// <summary>How far ahead of a moving body to put the finger, so the hand's ray meets it on its next step.</summary>
    public static Vector3 Lead(SceneObject o)
    {
        var bullet = o.GetComponent<Bullet>();
        if (bullet != null && !bullet.isHit) return bullet.Direction * bullet.Speed * (2f / 60f);
        var body = o.GetComponent<Body>();
        return body != null ? body.Velocity * (2f / 60f) : Vector3.Zero;
    }
}
