using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// Forgiveness for a finger that aims a little beside a body: when the aim ray meets nothing to grab,
/// the nearest grabbable body within a small screen radius of the beam's end is taken, and a body
/// close to being taken is outlined softly so the player sees what the beam will catch.
/// </summary>
public sealed class GrabAssist
{
    /// <summary>Catch radius around the beam's end, as a fraction of the window's width.</summary>
    public const float CatchRadius = 0.06f;

    /// <summary>Bodies within this many catch radii are outlined as the beam nears them.</summary>
    public const float HintRadii = 2.2f;

    /// <summary>Seconds between refreshes of the list of grabbable bodies.</summary>
    public const float RefreshSeconds = 0.25f;

    public static readonly Rgba HintOutlineColor = new(1.6f, 1.6f, 1.8f, 0.7f);

    private readonly List<Grabbable> _bodies = new();
    private double _refreshedAt = double.NegativeInfinity;

    /// <summary>The body outlined as the one the beam is about to take, if any.</summary>
    public Grabbable? Hinted { get; private set; }

    /// <summary>
    /// The nearest grabbable body whose screen position lies within the catch radius of
    /// <paramref name="beamEnd"/>; hints the nearest one within the hint radius.
    /// </summary>
    public SceneObject? Find(Engine engine, Camera cam, Vector2 beamEnd)
    {
        Refresh(engine);
        float catchRadius = CatchRadius * engine.Screen.Width;
        Grabbable? nearest = null;
        float best = float.MaxValue;
        foreach (var g in _bodies)
        {
            if (!Takeable(g)) continue;
            var s = cam.WorldToScreen(g.Transform.Position);
            if (s.Z <= 0) continue; // behind the camera
            float d = Vector2.Distance(new Vector2(s.X, s.Y), beamEnd);
            if (d < best) { best = d; nearest = g; }
        }
        Hint(nearest != null && best <= catchRadius * HintRadii ? nearest : null);
        return nearest != null && best <= catchRadius ? nearest.Object : null;
    }

    /// <summary>Drops the hint (the finger lifted, or a body was taken).</summary>
    public void ClearHint() => Hint(null);

    private void Hint(Grabbable? g)
    {
        if (ReferenceEquals(g, Hinted)) return;
        if (Hinted != null && Component.IsAlive(Hinted) && Hinted.outline is { } old && !Hinted.isGrabbed)
        {
            old.Enabled = false;
            old.Color = Grabbable.HeldOutlineColor;
        }
        Hinted = g;
        if (g?.outline is { } outline && !g.isGrabbed)
        {
            outline.Color = HintOutlineColor;
            outline.Enabled = true;
        }
    }

    private static bool Takeable(Grabbable g) =>
        Component.IsAlive(g) && !g.innerPart && !g.isGrabbed && g.Object.EnabledInTree && g.Object.HasTag(GameTags.CanGrab);

    private void Refresh(Engine engine)
    {
        double now = engine.Clock.Time;
        if (now - _refreshedAt < RefreshSeconds && now >= _refreshedAt) return;
        _refreshedAt = now;
        _bodies.Clear();
        // Into the kept list, from the roots: no new list each refresh while the finger is down.
        var roots = engine.Objects.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].CollectDownward(_bodies);
    }
}
