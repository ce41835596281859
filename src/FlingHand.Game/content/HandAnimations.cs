/*
 * Builds the hand's animation graph on first use and hands the same instance to every later
 * caller. Each state holds one fixed pose made by Pose from a few finger angles, and the blends
 * between states supply the motion. When several bools are set, the transition conditions rank
 * them: ThumbUp first.
 */
using System.Numerics;
using FlingHand.Runtime.Animation;

namespace FlingHand.Game.Content;

/// <summary>The player hand's poses: idle, point, thumb up and OK, driven by bools of the same names.</summary>
public static class HandAnimations
{
    private static AnimationGraph? _graph;

    public static AnimationGraph Graph => _graph ??= Build();

    private static AnimationGraph Build()
    {
        var g = new AnimationGraph().AddBool("Idle", true).AddBool("Point").AddBool("ThumbUp").AddBool("OK");
        var idle = g.AddState("Idle", Pose("Idle", index: 20, others: 30, thumb: 15, thumbTurn: 0));
        var point = g.AddState("Point", Pose("Point", index: -5, others: 105, thumb: 40, thumbTurn: 20));
        var thumb = g.AddState("ThumbUp", Pose("ThumbUp", index: 110, others: 110, thumb: -10, thumbTurn: -80));
        var ok = g.AddState("OK", Pose("OK", index: 70, others: 5, thumb: 45, thumbTurn: 30));
        g.FromAny(thumb).When("ThumbUp").Blend(0.2f);
        g.FromAny(ok).When("OK").WhenNot("ThumbUp").Blend(0.2f);
        idle.To(point).When("Point").WhenNot("ThumbUp").Blend(0.08f);
        // Idle starts out true, so without the WhenNot both this and the transition above could
        // fire in turn while Point is set.
        point.To(idle).When("Idle").WhenNot("Point").Blend(0.15f);
        return g;
    }

    private static PoseClip Pose(string name, float index, float others, float thumb, float thumbTurn)
    {
        var c = new PoseClip(name) { Interpolation = KeyInterpolation.Smooth };
        // Angles are degrees of bend, and the tips follow in proportion: an index of 20 gives its
        // tip 12.
        c.Rotate("Index", 0, new Vector3(index, 0, 0));
        c.Rotate("IndexTip", 0, new Vector3(index * 0.6f, 0, 0));
        foreach (var f in new[] { "Middle", "Ring", "Pinky" })
        {
            c.Rotate(f, 0, new Vector3(others, 0, 0));
            c.Rotate(f + "Tip", 0, new Vector3(others * 0.7f, 0, 0));
        }
        c.Rotate("Thumb", 0, new Vector3(thumb, -30, thumbTurn));
        return c;
    }
}
