/*
 * Keeps a bar floating above one enemy and destroys it once that enemy is gone or has no hit
 * points left. The first frame records the mesh and starting hit points of whichever owner is set,
 * preferring enemy. Each frame then reads the current hit points, moves the bar and scales its
 * fill against that recorded total.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>A bar above a tough enemy whose fill shows the hit points left.</summary>
public class EnemyHealthBar : Component
{
    public Enemy? enemy;
    public SpecialEnemy? specialEnemy;
    public MeshDrawer? targetRenderer;
    public Transform? overRect;
    public int totalHitPoints;

    protected override void OnFirstFrame()
    {
        if (enemy != null)
        {
            targetRenderer = enemy.characterMesh;
            totalHitPoints = enemy.hitPoints;
        }
        else if (specialEnemy != null)
        {
            targetRenderer = specialEnemy.baseMesh;
            totalHitPoints = specialEnemy.hitPoints;
        }
    }

    protected override void OnFrame()
    {
        Component? owner = enemy != null && Component.IsAlive(enemy) ? enemy
            : specialEnemy != null && Component.IsAlive(specialEnemy) ? specialEnemy : null;
        if (owner == null)
        {
            Object.Destroy();
            return;
        }
        int hp = owner is Enemy e ? e.hitPoints : ((SpecialEnemy)owner).hitPoints;
        if (hp < 1)
        {
            Object.Destroy();
            return;
        }
        // Extents of (1, 2, 2) have length 3, so the bar sits 3 units up, or 1.98 for a special
        // enemy.
        float lift = targetRenderer != null ? targetRenderer.Bounds.Extents.Length() : 1f;
        if (owner is SpecialEnemy) lift *= 0.66f;
        Transform.Position = owner.Transform.Position + Vector3.UnitY * lift;
        if (overRect != null && totalHitPoints > 0) overRect.LocalScale = new Vector3((float)hp / totalHitPoints, 1, 1);
    }
}
