/*
 * Keeps its object above the target every frame, and destroys that object once the target is gone,
 * grabbed, or an Enemy that is no longer alive.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.UI;

/// <summary>Points at a grabbable body on the first six levels until it is grabbed or dies.</summary>
public class TutorialArrow : Component
{
    public Grabbable? target;
    public Collider? targetCollider;
    public Vector3 offset;
    public Enemy? enemy;

    protected override void OnFirstFrame()
    {
        targetCollider = target?.FindComponentDownward<Collider>(includeInactive: true);
        // levelIndex counts from 0, so 5 is the sixth level; with no GameManager it is taken as 0
        // and the arrow stays.
        if ((GameManager.Instance?.levelIndex ?? 0) > 5)
        {
            Engine.Log.Info("Tutorial arrow not shown because level index over 5");
            Object.Destroy();
            return;
        }
        enemy = target?.GetComponent<Enemy>();
    }

    protected override void OnFrame()
    {
        if (!Component.IsAlive(target))
        {
            Object.Destroy();
            return;
        }
        // Extents of (0.3, 0.4, 0) give a lift of 0.5, so the arrow sits 1.15 above the target
        // before offset.
        float lift = targetCollider != null ? targetCollider.Bounds.Extents.Length() : 0;
        Transform.Position = target!.Transform.Position + Vector3.UnitY * lift + Vector3.UnitY * 0.65f + offset;
        if ((enemy != null && !enemy.isAlive) || target.isGrabbed) Object.Destroy();
    }
}
