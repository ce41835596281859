using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Weapons;

/// <summary>A fading streak behind a flying bullet, drawn as a line that grows to its full length.</summary>
public class BulletTrail : Component
{
    public float length = 1.2f;
    public LineShape? line;
    private Vector3 _start;
    private bool _started;

    protected override void OnCreated() => line = GetComponent<LineShape>();

    protected override void OnActivated()
    {
        if (line != null) line.Enabled = true;
    }

    protected override void OnDeactivated()
    {
        if (line != null) line.Enabled = false;
    }

    protected override void OnAfterFrame()
    {
        if (line == null) return;
        var head = Transform.Position;
        if (!_started)
        {
            _started = true;
            _start = head;
        }
        // The tail trails behind along the flight, never further back than where the shot left the gun.
        var back = Transform.Forward;
        float travelled = Vector3.Distance(head, _start);
        line.Start = head;
        line.End = head + back * MathF.Min(length, travelled);
    }
}
