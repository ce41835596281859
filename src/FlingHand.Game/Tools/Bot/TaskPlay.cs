using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Pickups;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// How the bot plays the task levels (the group of hostage and gem levels): which level to ask for,
/// what is worth grabbing there and where to throw it. A hostage level is won by keeping every
/// hostage alive until the clock runs out, so the bot never touches a person and only catches what
/// would fall on one; a gem level is won by throwing things through every gem.
/// </summary>
public static class TaskPlay
{
    /// <summary>A falling body this close (on the ground plane) to a hostage is a threat to it.</summary>
    public const float HostageGuardRadius = 3.5f;

    /// <summary>Asks the main scene for task level <paramref name="number"/> (one-based) on its next load.</summary>
    public static void Request(GameManager gm, int number)
    {
        gm.taskLevelIndex = Math.Max(0, number - 1);
        GlobalDate.startTask = true;
    }

    public static bool IsHostage(Level? level) => level is { isTask: true, isHostage: true };

    public static bool IsGems(Level? level) => level is { isTask: true, isHostage: false };

    /// <summary>The start button of the task tutorial while it holds the game paused, else null.</summary>
    public static Vector2? TutorialButton(Engine engine)
    {
        if (!GlobalDate.isTuto || engine.Objects.FindComponent<UI.InGameUI>() is not { } hud) return null;
        foreach (var button in hud.tutoStartButtons)
        {
            if (!button.Object.EnabledInTree || button.GetComponent<Runtime.UI.UiRect>() is not { } rect) continue;
            rect.FindComponentUpward<Runtime.UI.Canvas>()?.EnsureLayout();
            return rect.ScreenRect.Center;
        }
        return null;
    }

    /// <summary>In a hostage level: is <paramref name="o"/> on its way onto a hostage (falling or flying near one)?</summary>
    public static bool ThreatensHostage(Level level, SceneObject o)
    {
        if (o.GetComponent<ILevelEnemy>() != null) return false;
        var body = o.GetComponent<Body>();
        if (body == null) return false;
        var p = o.Transform.Position;
        bool moving = body.Velocity.Length() > 1.5f || (p.Y > 1.4f && body.Velocity.Y < -0.3f);
        if (!moving) return false;
        foreach (var h in level.FindComponentsDownward<ILevelEnemy>(false))
        {
            if (!h.IsAlive) continue;
            var q = h.Object.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < HostageGuardRadius) return true;
        }
        return false;
    }

    /// <summary>Where a caught threat goes in a hostage level: over the side of the floor, away from everyone.</summary>
    public static Vector3 AwayFromHostages(SceneObject held)
    {
        float side = held.Transform.Position.X < 0 ? -1f : 1f;
        return new Vector3(side * 6.5f, 0.3f, 9f);
    }

    /// <summary>The gem still to collect nearest to <paramref name="from"/>, or null when none is left.</summary>
    public static Vector3? NextGem(Level level, Vector3 from)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var gem in level.FindComponentsDownward<Gem>(false))
        {
            if (!gem.Object.EnabledInTree) continue;
            float d = Vector3.Distance(gem.Transform.Position, from);
            if (d < bestD) { bestD = d; best = gem.Transform.Position; }
        }
        return best;
    }
}
