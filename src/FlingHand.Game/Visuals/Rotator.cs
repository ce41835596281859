using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals;

/// <summary>Turns its object about its local downward axis at a constant rate.</summary>
public class Rotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    protected override void OnFrame()
    {
        float degrees = rotationSpeed * Engine.Clock.FrameDeltaTime;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(-Vector3.UnitY, degrees * MathUtil.RadiansPerDegree);
    }
}
