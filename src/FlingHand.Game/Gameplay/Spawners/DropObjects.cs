using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>
/// Rains random objects onto a circle (its diameter is the object's X scale) while play lasts. The
/// drop angles follow one fixed sequence in every run; each dropped object goes 5 s later.
/// </summary>
public class DropObjects : Component
{
    public const int Seed = 1000;
    public const float DroppedLifeSeconds = 5f;

    public List<ObjectTemplate> m_Objects = new();
    public float dropTime = 1f;
    public int dropTimeNum = 1;
    public float time_;
    public float m_radius;
    public Random random_ = new(Seed);

    /// <summary>Objects dropped so far.</summary>
    public int dropped;

    protected override void OnFirstFrame() => m_radius = Transform.LocalScale.X / 2f;

    protected override void OnFrame()
    {
        if (GameManager.Instance?.currentState != State.Playing) return;
        time_ += Engine.Clock.FrameDeltaTime;
        if (time_ < dropTime) return;
        time_ = 0;
        for (int i = 0; i < dropTimeNum; i++) StartDropObjects();
    }

    public void StartDropObjects()
    {
        if (m_Objects.Count == 0) return;
        var point = GetCirclePoint();
        var template = m_Objects[Engine.Random.Next(m_Objects.Count)];
        if (template == null) return;
        var o = Engine.Spawn(template, point, Quaternion.Identity, Transform.Parent);
        var g = o.GetComponent<Grabbable>();
        if (g != null && g.startAsleep) o.GetComponent<Body>()?.WakeUp();
        o.Destroy(DroppedLifeSeconds);
        dropped++;
    }

    public Vector3 GetCirclePoint()
    {
        float a = (float)(random_.NextDouble() * 2 * Math.PI);
        float r = (float)Engine.Random.NextDouble() * m_radius;
        var p = Transform.LocalPosition;
        return new Vector3(p.X + r * MathF.Cos(a), p.Y, p.Z + r * MathF.Sin(a));
    }
}
