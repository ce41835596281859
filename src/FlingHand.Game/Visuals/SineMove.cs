using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals;

/// <summary>Swings its object about the world position it had before its first frame, per axis.</summary>
public class SineMove : Component
{
    /// <summary>Seconds per full period.</summary>
    public float duration = 1f;

    /// <summary>Seconds added to the elapsed time (a phase).</summary>
    public float offset;

    /// <summary>Amplitude per axis.</summary>
    public Vector3 values;
    public Vector3 startPos;
    public float startTime;

    protected override void OnFirstFrame()
    {
        startPos = Transform.Position;
        startTime = (float)Engine.Clock.Time;
    }

    protected override void OnFrame()
    {
        float a = Displacement((float)Engine.Clock.Time - startTime + offset, duration);
        Transform.Position = startPos + a * values;
    }

    /// <summary>sin(2π t / period); a non-positive period stands still.</summary>
    public static float Displacement(float t, float period) =>
        period <= 0 ? 0f : MathF.Sin(2f * MathF.PI * t / period);
}
