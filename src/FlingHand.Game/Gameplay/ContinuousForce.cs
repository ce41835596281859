using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Gameplay;

/// <summary>Keeps pushing its body with a force and a torque every physics step (a tumbling camera or hand).</summary>
public class ContinuousForce : Component
{
    public Vector3 force;
    public Vector3 torque;

    protected override void OnPhysicsStep()
    {
        var body = GetComponent<Body>();
        if (body == null) return;
        if (force != Vector3.Zero) body.AddForce(force, ForceKind.Force);
        if (torque != Vector3.Zero) body.AddTorque(torque, ForceKind.Force);
    }
}
