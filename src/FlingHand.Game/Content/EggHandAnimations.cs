/*
 * Builds the animation graph for the egg hands from four clips keyed in code. For keeps one graph
 * in the session's cache, and Build makes a state for each clip and joins them. The hatch is the
 * default state and passes to idle by itself when it ends; after that, the bools named in TryModel
 * choose the state. Each clip is a series of poses written through two helpers, Fingers and Lid,
 * plus a tilt of the egg.
 */
using System.Numerics;
using FlingHand.Game.Exchange;
using FlingHand.Runtime.Animation;

namespace FlingHand.Game.Content;

/// <summary>
/// The egg hands' poses, shared by all eleven (their rigs name the same parts): a hatch when the
/// model appears, an idle bob with the lid ajar, the grab (lid thrown back, fingers closing) and the
/// thumb up, driven by the bools "idle", "open" and "ThumbUp".
/// </summary>
public static class EggHandAnimations
{
    public const string Hatch = "Hatch", Idle = "Idle", Open = "Open", ThumbUp = "ThumbUp";

    /// <summary>
    /// One graph serves each caller in the session, so changing the returned graph would change it
    /// for all of them.
    /// </summary>
    public static AnimationGraph For(Runtime.Core.Engine engine) =>
        Core.GameSession.Of(engine).Cached("animation-graph/egg-hand", Build);

    public static AnimationGraph Build()
    {
        var g = new AnimationGraph().AddBool(TryModel.IdleParameter).AddBool(TryModel.OpenParameter).AddBool(TryModel.ThumbUpParameter);
        var hatch = g.AddState(Hatch, HatchClip());
        var idle = g.AddState(Idle, IdleClip());
        var open = g.AddState(Open, GrabClip());
        var thumb = g.AddState(ThumbUp, ThumbClip());
        g.DefaultState = hatch;
        // This is the one transition without a bool, so a model whose bools are never set still
        // settles into idle.
        hatch.To(idle).AfterExitTime(1f).Blend(0.1f);
        g.FromAny(idle).When(TryModel.IdleParameter).Blend(0.18f);
        // The shortest blend of the four, so the grab answers quickly.
        g.FromAny(open).When(TryModel.OpenParameter).Blend(0.08f);
        g.FromAny(thumb).When(TryModel.ThumbUpParameter).Blend(0.15f);
        return g;
    }

    /// <summary>
    /// Writes one key at time t for each finger's two joints and for the thumb. Later fingers curl
    /// a little more, and the spread fans out around index 1.5: with curl1 18 and spread 6, finger
    /// 0 turns by (18, -9, 0) and finger 3 by (30, 9, 0).
    /// </summary>
    private static void Fingers(PoseClip c, float t, float curl1, float curl2, float spread, float thumbOut, float thumbCurl)
    {
        for (int f = 0; f < EggHandModel.FingerCount; f++)
        {
            c.Rotate(EggHandModel.Finger(f, 1), t, new Vector3(curl1 + f * 4, (f - 1.5f) * spread, 0));
            c.Rotate(EggHandModel.Finger(f, 2), t, new Vector3(curl2 + f * 3, 0, 0));
        }
        // thumbOut is taken from a resting -40, so 26 gives -66 and the thumb-up's -50 gives +10,
        // on the other side.
        c.Rotate(EggHandModel.ThumbPart + "_1", t, new Vector3(10, -40 - thumbOut, -30));
        c.Rotate(EggHandModel.ThumbPart + "_2", t, new Vector3(thumbCurl, 0, 0));
    }

    // The hinge turns; the pop part under it (at rest at the hinge) lifts the lid off it.
    private static void Lid(PoseClip c, float t, float angle, float lift = 0f) =>
        c.Rotate(EggHandModel.LidPart, t, new Vector3(-angle, 0, 0)).Move(EggHandModel.LidPopPart, t, new Vector3(0, lift * 0.5f, lift));

    private static PoseClip HatchClip()
    {
        var c = new PoseClip(Hatch, 0.55f) { Interpolation = KeyInterpolation.Smooth };
        Lid(c, 0f, 0);
        Lid(c, 0.25f, 5);
        // The lid swings past its final angle to 95 and then drops back to 60.
        Lid(c, 0.4f, 95, 0.02f);
        Lid(c, 0.55f, 60);
        Fingers(c, 0f, 80, 90, 0, 0, 40);
        Fingers(c, 0.4f, 0, 0, 14, 20, 0);
        // The same finger pose that idle starts from, so the blend between them does not move the
        // fingers; change both together.
        Fingers(c, 0.55f, 18, 22, 6, 6, 12);
        c.Rotate(EggHandModel.EggPart, 0f, new Vector3(0, 0, 0));
        c.Rotate(EggHandModel.EggPart, 0.12f, new Vector3(0, 0, 9));
        c.Rotate(EggHandModel.EggPart, 0.24f, new Vector3(0, 0, -9));
        c.Rotate(EggHandModel.EggPart, 0.4f, new Vector3(0, 0, 0));
        return c;
    }

    private static PoseClip IdleClip()
    {
        // The keys at 0 and 1.6 must stay equal, or the loop would jump where it restarts.
        var c = new PoseClip(Idle, 1.6f, loop: true) { Interpolation = KeyInterpolation.Smooth };
        Lid(c, 0f, 55);
        Lid(c, 0.8f, 68);
        Lid(c, 1.6f, 55);
        Fingers(c, 0f, 18, 22, 6, 6, 12);
        Fingers(c, 0.8f, 26, 30, 4, 2, 18);
        Fingers(c, 1.6f, 18, 22, 6, 6, 12);
        c.Rotate(EggHandModel.EggPart, 0f, new Vector3(0, 0, -3));
        c.Rotate(EggHandModel.EggPart, 0.8f, new Vector3(0, 0, 3));
        c.Rotate(EggHandModel.EggPart, 1.6f, new Vector3(0, 0, -3));
        return c;
    }

    /// <summary>The grab: the lid flies back, the fingers spread, then close on what the beam holds.</summary>
    private static PoseClip GrabClip()
    {
        var c = new PoseClip(Open, 0.3f) { Interpolation = KeyInterpolation.Smooth };
        Lid(c, 0f, 80);
        Lid(c, 0.15f, 135, 0.01f);
        Lid(c, 0.3f, 125, 0.01f);
        Fingers(c, 0f, -6, 0, 16, 26, 0);
        // Negative curls bend the fingers back and the spread widens to 20 before they close at
        // 0.3.
        Fingers(c, 0.14f, -10, -4, 20, 30, 0);
        Fingers(c, 0.3f, 52, 60, 2, 6, 30);
        c.Rotate(EggHandModel.EggPart, 0f, new Vector3(-6, 0, 0));
        c.Rotate(EggHandModel.EggPart, 0.3f, new Vector3(4, 0, 0));
        return c;
    }

    private static PoseClip ThumbClip()
    {
        var c = new PoseClip(ThumbUp, 0.4f) { Interpolation = KeyInterpolation.Smooth };
        Lid(c, 0f, 70);
        Lid(c, 0.2f, 160, 0.04f);
        Lid(c, 0.4f, 150, 0.03f);
        Fingers(c, 0f, 40, 50, 0, 0, 10);
        // The fingers curl into a fist while the thumb alone swings out and bends slightly back.
        Fingers(c, 0.4f, 92, 100, 0, -50, -10);
        c.Rotate(EggHandModel.EggPart, 0f, new Vector3(0, 0, 0));
        c.Rotate(EggHandModel.EggPart, 0.2f, new Vector3(0, 0, 8));
        c.Rotate(EggHandModel.EggPart, 0.4f, new Vector3(0, 0, 0));
        return c;
    }
}
