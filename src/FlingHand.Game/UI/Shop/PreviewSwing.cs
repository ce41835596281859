using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI.Shop;

/// <summary>
/// Swings the shop's large hand from side to side about its upright axis, easing at the ends, so it
/// shows its back and both sides but never its thin edge (a full turn would).
/// </summary>
public sealed class PreviewSwing : Component
{
    /// <summary>Degrees to either side of facing the player.</summary>
    public float amplitude = 45f;

    /// <summary>Seconds of one swing there and back.</summary>
    public float period = 7f;

    private float _time;

    /// <summary>The turn now, in degrees (0 faces the player).</summary>
    public float Yaw => amplitude * MathF.Sin(_time * MathF.Tau / MathF.Max(0.1f, period));

    protected override void OnFrame()
    {
        _time += Engine.Clock.FrameDeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.RadiansPerDegree);
    }
}
