using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// Works out where to hold the finger so a throw lands on a target: it searches aim points on the
/// screen, follows each through the hand's aim mapping (aim plane 3 m ahead, the world clamp, the
/// launch impulse) and a ballistic flight, and keeps the one passing closest to the target.
/// </summary>
public static class ThrowPlanner
{
    public readonly record struct Plan(Vector2 Finger, Vector2 AimScreen, float MissDistance);

    public static Plan Aim(GravityGunPointer gun, Camera cam, Vector3 target, float mass, Vector3 gravity, Vector2 touchStart, Vector2 screen) =>
        Search(gun, touchStart, screen, new PointMiss(gun, cam, target, mass, gravity));

    /// <summary>
    /// Where to hold the finger so a throw drops through a horizontal ring (a basket): the miss is how
    /// far from the ring's centre the flight comes down through its plane, or very large when it never does.
    /// </summary>
    public static Plan AimThroughRing(GravityGunPointer gun, Camera cam, Vector3 ringCentre, float mass, Vector3 gravity, Vector2 touchStart, Vector2 screen) =>
        Search(gun, touchStart, screen, new RingMiss(gun, cam, ringCentre, mass, gravity));

    // The search tries thousands of aim points a plan: the misses and the flights are structs, so a
    // plan allocates nothing.
    private interface IMissOf
    {
        float Miss(Vector2 aim);
    }

    private interface IFlightVisit
    {
        /// <summary>One step of the flight, from <paramref name="from"/> to <paramref name="to"/>; true ends it.</summary>
        bool Visit(Vector3 from, Vector3 to);
    }

    private readonly struct PointMiss(GravityGunPointer gun, Camera cam, Vector3 target, float mass, Vector3 gravity) : IMissOf
    {
        public float Miss(Vector2 aim) => ThrowPlanner.Miss(gun, cam, aim, target, mass, gravity);
    }

    private readonly struct RingMiss(GravityGunPointer gun, Camera cam, Vector3 ringCentre, float mass, Vector3 gravity) : IMissOf
    {
        public float Miss(Vector2 aim)
        {
            var through = new ThroughRing(ringCentre);
            Fly(gun, cam, aim, mass, gravity, ringCentre.Z + 6f, ref through);
            return through.Miss;
        }
    }

    private struct ThroughRing(Vector3 ringCentre) : IFlightVisit
    {
        public float Miss = float.MaxValue;

        public bool Visit(Vector3 from, Vector3 to)
        {
            if (from.Y < ringCentre.Y || to.Y >= ringCentre.Y) return false;
            float t = (from.Y - ringCentre.Y) / (from.Y - to.Y);
            var cross = Vector3.Lerp(from, to, t);
            Miss = new Vector2(cross.X - ringCentre.X, cross.Z - ringCentre.Z).Length();
            return true;
        }
    }

    private struct NearestPass(Vector3 target) : IFlightVisit
    {
        public float Best = float.MaxValue;

        public bool Visit(Vector3 from, Vector3 to)
        {
            Best = MathF.Min(Best, Vector3.Distance(to, target));
            return false;
        }
    }

    private static Plan Search<TMiss>(GravityGunPointer gun, Vector2 touchStart, Vector2 screen, TMiss missOf) where TMiss : struct, IMissOf
    {
        var best = new Plan(touchStart, touchStart, float.MaxValue);
        float w = screen.X, h = screen.Y;
        // Coarse grid over the screen, then two refinements around the best point.
        float step = w / 16f;
        Vector2 centre = new(w / 2, h / 2);
        float spanX = w * 0.75f, spanY = h * 0.75f;
        for (int pass = 0; pass < 3; pass++)
        {
            for (float x = centre.X - spanX; x <= centre.X + spanX; x += step)
                for (float y = centre.Y - spanY; y <= centre.Y + spanY; y += step)
                {
                    var aim = new Vector2(x, y);
                    float miss = missOf.Miss(aim);
                    if (miss < best.MissDistance)
                    {
                        var finger = FingerFor(gun, aim, touchStart, w, h);
                        if (finger.X < 1 || finger.Y < 1 || finger.X > w - 1 || finger.Y > h - 1) continue;
                        best = new Plan(finger, aim, miss);
                    }
                }
            centre = best.AimScreen;
            spanX = spanY = step * 1.5f;
            step /= 4f;
        }
        return best;
    }

    /// <summary>The finger position that makes the hand aim at <paramref name="aim"/> (inverse of the drag amplification).</summary>
    public static Vector2 FingerFor(GravityGunPointer gun, Vector2 aim, Vector2 start, float w, float h)
    {
        var g = gun.grabDirectOffset;
        // aim.x = W/2 + g.x − (1.5 (S.x − P.x) − (S.x − W/2)); aim.y = 0.55 H + g.y − (2.5 (S.y − P.y) − 0.5 (S.y − H/2))
        float px = (aim.X - w / 2 - g.X + 1.5f * start.X - (start.X - w / 2)) / 1.5f;
        float py = (aim.Y - 0.55f * h - g.Y + 2.5f * start.Y - 0.5f * (start.Y - h / 2)) / 2.5f;
        return new Vector2(px, py);
    }

    private static float Miss(GravityGunPointer gun, Camera cam, Vector2 aim, Vector3 target, float mass, Vector3 gravity)
    {
        var nearest = new NearestPass(target);
        bool flew = Fly(gun, cam, aim, mass, gravity, target.Z + 6f, ref nearest);
        return flew ? nearest.Best : float.MaxValue;
    }

    /// <summary>
    /// Follows the flight of a throw aimed at <paramref name="aim"/> in steps of 0.01 s, calling
    /// <paramref name="visit"/> with each step's start and end until it returns true, the body falls
    /// below the ground or passes <paramref name="farZ"/>; false when the hand cannot aim there.
    /// </summary>
    private static bool Fly<TVisit>(GravityGunPointer gun, Camera cam, Vector2 aim, float mass, Vector3 gravity, float farZ, ref TVisit visit)
        where TVisit : struct, IFlightVisit
    {
        if (gun.LookAt == null || gun.FloatPoint == null) return false;
        var q = GameplayRules.ClampAimPoint(cam.ScreenToWorld(new Vector3(aim, GravityGunPointer.AimDepth)));
        var pivot = gun.LookAt.Position;
        var dir = q - pivot;
        if (dir.LengthSquared() < 1e-6f) return false;
        var look = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) * MathUtil.FromEulerDegrees(GravityGunPointer.HandTurn);
        // Where the hold point would be, and its backward axis, with the pivot turned this way.
        var local = gun.FloatPoint.LocalPosition;
        var start = pivot + Vector3.Transform(local, look);
        // The hold point turns with the aim while a body is held.
        var d = gun.LaunchAxisFor(aim, start, mass);
        var v = gun.LaunchSpeed * ThrowAim.LaunchWeights * d / MathF.Max(mass, 1e-3f);
        var p = start;
        const float dt = 0.01f;
        for (int i = 0; i < 300; i++)
        {
            var from = p;
            p += v * dt;
            v += gravity * dt;
            if (visit.Visit(from, p)) break;
            if (p.Y < -1f || p.Z > farZ) break;
        }
        return true;
    }
}
