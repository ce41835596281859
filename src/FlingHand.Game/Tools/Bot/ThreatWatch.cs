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
        var list = new List<Threat>();
        Incoming(engine, cam, list, new List<Bullet>(), new List<Dangerous>());
        return list;
    }

    /// <summary>As <see cref="Incoming(Engine, Camera)"/>, into lists the caller keeps, so a bot that
    /// looks every frame allocates nothing.</summary>
    public static void Incoming(Engine engine, Camera cam, List<Threat> list, List<Bullet> bullets, List<Dangerous> hazards)
    {
        var centre = cam.Transform.Position - Vector3.UnitY;
        list.Clear();
        engine.Objects.FindComponents(bullets);
        foreach (var bullet in bullets)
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
        engine.Objects.FindComponents(hazards);
        foreach (var hazard in hazards)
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
        list.Sort(static (a, b) => a.SecondsLeft.CompareTo(b.SecondsLeft));
        bullets.Clear();
        hazards.Clear();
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
    public static Enemy? ClusterCentre(Level level) => ClusterCentre(level, new List<Enemy>());

    /// <summary>As <see cref="ClusterCentre(Level)"/>, with a list the caller keeps for the living enemies.</summary>
    public static Enemy? ClusterCentre(Level level, List<Enemy> alive)
    {
        alive.Clear();
        level.Object.CollectDownward(alive);
        int kept = 0;
        for (int i = 0; i < alive.Count; i++)
            if (alive[i].isAlive && !alive[i].isGrabbed) alive[kept++] = alive[i];
        alive.RemoveRange(kept, alive.Count - kept);
        Enemy? best = null;
        int bestCount = 1;
        foreach (var e in alive)
        {
            var at = e.Transform.Position;
            int n = 0;
            foreach (var o in alive)
                if (Vector3.Distance(o.Transform.Position, at) < ClusterRadius) n++;
            if (n > bestCount) { bestCount = n; best = e; }
        }
        alive.Clear();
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
