using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Animation;

namespace FlingHand.Game.Content;

/// <summary>
/// The player hand's poses: idle, point, thumb up and OK, driven by bools of the same names. Each pose
/// sets every joint of <see cref="HandModel"/>: fingers curl about their local x (toward the palm) and
/// spread about y; the thumb turns out of the palm about y and folds about x.
/// </summary>
public static class HandAnimations
{
    /// <summary>The graph of <paramref name="engine"/>'s game (animators change nothing in it, but it is not frozen).</summary>
    public static AnimationGraph For(Runtime.Core.Engine engine) =>
        Core.GameSession.Of(engine).Cached("animation-graph/hand", Build);

    /// <summary>Curl of a finger's three joints in degrees and its spread.</summary>
    private readonly record struct Finger(float C1, float C2, float C3, float Spread = 0);

    private readonly record struct Thumb(Vector3 Base, float C2, float C3);

    /// <summary>A new graph.</summary>
    public static AnimationGraph Build()
    {
        var g = new AnimationGraph().AddBool(HandParameters.Idle, true).AddBool(HandParameters.Point).AddBool(HandParameters.ThumbUp).AddBool(HandParameters.Ok);
        // Relaxed: a soft curl growing toward the little finger, thumb resting beside the index.
        var idle = g.AddState("Idle", Pose("Idle",
            new Finger(14, 18, 10, -4), new Finger(18, 22, 12, -1), new Finger(24, 26, 14, 2), new Finger(30, 30, 16, 6),
            new Thumb(new Vector3(12, -38, -35), 12, 10)));
        // Pointing the beam: index straight, the other fingers in a fist, thumb raised like a finger gun.
        var point = g.AddState("Point", Pose("Point",
            new Finger(-4, 2, 2, -2), new Finger(88, 100, 60), new Finger(92, 102, 62), new Finger(96, 100, 60, 4),
            new Thumb(new Vector3(-22, -30, -30), 6, 4)));
        // A fist with the thumb straight out of it.
        var thumb = g.AddState("ThumbUp", Pose("ThumbUp",
            new Finger(90, 100, 62), new Finger(94, 102, 62), new Finger(96, 102, 62), new Finger(98, 100, 60, 3),
            new Thumb(new Vector3(-8, -62, -20), -4, -6)));
        // Index and thumb tips meet in a ring; the other three fingers stand spread.
        var ok = g.AddState("OK", Pose("OK",
            new Finger(46, 62, 40, -2), new Finger(4, 6, 4, 2), new Finger(6, 8, 4, 7), new Finger(10, 10, 6, 13),
            new Thumb(new Vector3(46, -26, -62), 34, 26)));
        g.FromAny(thumb).When(HandParameters.ThumbUp).Blend(0.2f);
        g.FromAny(ok).When(HandParameters.Ok).WhenNot(HandParameters.ThumbUp).Blend(0.2f);
        idle.To(point).When(HandParameters.Point).WhenNot(HandParameters.ThumbUp).Blend(0.08f);
        point.To(idle).When(HandParameters.Idle).WhenNot(HandParameters.Point).Blend(0.15f);
        return g;
    }

    private static PoseClip Pose(string name, Finger index, Finger middle, Finger ring, Finger pinky, Thumb thumb)
    {
        var c = new PoseClip(name) { Interpolation = KeyInterpolation.Smooth };
        Finger[] fingers = { index, middle, ring, pinky };
        for (int i = 0; i < fingers.Length; i++)
        {
            var f = fingers[i];
            string n = HandModel.Fingers[i];
            c.Rotate(n + "1", 0, new Vector3(f.C1, f.Spread, 0));
            c.Rotate(n + "2", 0, new Vector3(f.C2, 0, 0));
            c.Rotate(n + "3", 0, new Vector3(f.C3, 0, 0));
        }
        c.Rotate("Thumb1", 0, thumb.Base);
        c.Rotate("Thumb2", 0, new Vector3(thumb.C2, 0, 0));
        c.Rotate("Thumb3", 0, new Vector3(thumb.C3, 0, 0));
        return c;
    }
}
