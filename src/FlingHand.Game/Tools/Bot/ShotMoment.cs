using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tools.Bot;

/// <summary>When the bot's mid-play screenshot is taken.</summary>
public enum ShotMoment
{
    /// <summary>A held body at the hand, with a ragdoll in the level (or the third hold).</summary>
    Hold,
    /// <summary>A bullet caught in flight, held at the hand.</summary>
    Catch,
    /// <summary>An explosion a moment after it went off, its debris in the air.</summary>
    Blast,
    /// <summary>A building coming apart: several pieces loose and falling.</summary>
    Collapse,
    /// <summary>A helicopter's bullet just leaving its gun.</summary>
    Firing,
    /// <summary>Objects raining from a drop zone.</summary>
    Rain,
    /// <summary>The player's buzz saw flying, a moment after it left the hand.</summary>
    Saw,
    /// <summary>The player's bomb item a moment after it went off.</summary>
    ItemBlast,
}

/// <summary>Watches the level for the chosen moment; <see cref="Due"/> is true on the frame to capture.</summary>
public sealed class ShotMomentWatch
{
    private readonly ShotMoment _moment;
    private double _seenAt = -1;
    private SceneObject? _itemBomb;

    public ShotMomentWatch(ShotMoment moment) => _moment = moment;

    public bool Due(Engine engine, GameManager gm)
    {
        var level = gm.level;
        if (level == null) return false;
        double now = engine.Clock.Time;
        switch (_moment)
        {
            case ShotMoment.Catch:
            {
                var gun = gm.player?.gravityGun;
                // Caught and on its way to the hand, the beam still reaching out to it.
                if (gun?.target?.GetComponent<Bullet>() == null || gun.FloatPoint == null) return false;
                float d = Vector3.Distance(gun.target.Transform.Position, gun.FloatPoint.Position);
                return d is > 1.2f and < 4f;
            }
            case ShotMoment.Blast:
                // A few frames after the blast, when the fire ball is big and the debris is flying.
                if (_seenAt < 0 && engine.Objects.FindComponents<Explosion>().Count > 0) _seenAt = now;
                return _seenAt >= 0 && now - _seenAt > 0.12;
            case ShotMoment.Collapse:
            {
                int falling = level.FindComponentsDownward<DemolishBuildingPart>().Count(p => p.isActivated && p.rb != null && p.rb.Velocity.Length() > 1.5f);
                return falling >= 3;
            }
            case ShotMoment.Firing:
                // A clear view: nothing held in front of the helicopter.
                if (gm.player?.gravityGun?.target != null) return false;
                foreach (var heli in level.FindComponentsDownward<HelicopterEnemy>())
                    foreach (var b in engine.Objects.FindComponents<Bullet>())
                        if (!b.isHit && Vector3.Distance(b.Transform.Position, heli.Transform.Position) is > 1.2f and < 2.5f) return true;
                return false;
            case ShotMoment.Rain:
            {
                int inAir = 0;
                foreach (var zone in level.FindComponentsDownward<DropObjects>())
                    if (zone.dropped >= 2) inAir = engine.Objects.FindAllTagged(GameTags.CanGrab).Count(o => o.Transform.Position.Y > 1.5f && o.GetComponent<Body>() is { } b && b.Velocity.Y < -1f);
                return inAir >= 2;
            }
            case ShotMoment.Saw:
            {
                var saw = engine.Objects.FindComponent<Gameplay.Items.PlayerItemBuzzSaw>();
                if (saw == null || !saw.IsFlying || saw.dir == Vector3.Zero) return false;
                if (_seenAt < 0) _seenAt = now;
                return now - _seenAt > 0.5;
            }
            case ShotMoment.ItemBlast:
            {
                // The bomb item is watched while it exists; the frame it is gone, its blast has started.
                if (_seenAt < 0)
                {
                    if (engine.Objects.FindComponent<Gameplay.Items.PlayerItemBomb>() is { } bomb) _itemBomb = bomb.Object;
                    else if (_itemBomb != null && (_itemBomb.IsDestroyPending || _itemBomb.IsDestroyed) && engine.Objects.FindComponents<Explosion>().Count > 0) _seenAt = now;
                    return false;
                }
                return now - _seenAt > 0.12;
            }
            default:
                return false;
        }
    }
}
