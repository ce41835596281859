using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Weapons;

/// <summary>A gun turret on a stand: a target that keeps its head on the player and stops firing once knocked out.</summary>
public class Turret : SpecialEnemy
{
    public Transform? head;
    public float turnRate = 4f;

    protected override void FrameStep()
    {
        base.FrameStep();
        if (isDead || head == null) return;
        var t = Enemy.DefaultLookTarget;
        var from = head.Position;
        var goal = MathUtil.LookRotation(Vector3.Normalize(new Vector3(t.X, from.Y - 0.4f, t.Z) - from), Vector3.UnitY);
        head.Rotation = Quaternion.Slerp(head.Rotation, goal, Math.Clamp(turnRate * Engine.Clock.FrameDeltaTime, 0f, 1f));
    }

    public override void Die()
    {
        if (isDead) return;
        foreach (var shooter in FindComponentsDownward<IAutoShooter>(true)) shooter.Enabled = false;
        // The knocked-out turret topples as loose scrap.
        var body = GetComponent<Body>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddTorque(new Vector3(4f, 0, 1f), ForceKind.Impulse);
        }
        base.Die();
    }
}
