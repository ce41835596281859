/*
 * Defines the poses of a humanoid enemy in code and joins them in an animation graph driven by
 * named parameters. Build declares the parameters, adds five states with their clips, then links
 * them with blended transitions. For keeps one graph per game session under a fixed key, so
 * animators share it and a change to it reaches them all. Clips name bones by text such as ArmL
 * and Spine, which have to match the skeleton they play on.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Animation;

namespace FlingHand.Game.Content.Templates;

/// <summary>The humanoid enemy's animation graph: idle, run, punch, jump and falling poses.</summary>
public static class EnemyAnimations
{
    /// <summary>The graph of <paramref name="engine"/>'s game (animators change nothing in it, but it is not frozen).</summary>
    public static AnimationGraph For(Runtime.Core.Engine engine) =>
        Core.GameSession.Of(engine).Cached("animation-graph/enemy", Build);

    /// <summary>A new graph.</summary>
    public static AnimationGraph Build()
    {
        var g = new AnimationGraph()
            .AddFloat(EnemyParameters.RunSpeed).AddFloat(EnemyParameters.Offset)
            .AddBool(EnemyParameters.Melee).AddBool(EnemyParameters.Shield)
            .AddTrigger(EnemyParameters.Punch).AddTrigger(EnemyParameters.Running).AddTrigger(EnemyParameters.Jump).AddTrigger(EnemyParameters.Falling).AddTrigger(EnemyParameters.Gun);

        var idle = g.AddState("Idle", Idle());
        // RunSpeed drives the playback rate and Offset the starting point, so enemies given
        // different offsets do not run in step.
        var run = g.AddState("Run", Run()).WithSpeed(1.6f, EnemyParameters.RunSpeed).WithStartOffset(EnemyParameters.Offset);
        var punch = g.AddState("Punch", Punch());
        var jump = g.AddState("Jump", Jump());
        var falling = g.AddState("Falling", Falling());

        // Both tests between idle and run are strict, so a speed of exactly 0.05 triggers neither
        // and the current state holds.
        idle.To(run).When(EnemyParameters.RunSpeed, ConditionTest.Greater, 0.05f).Blend(0.15f);
        run.To(idle).When(EnemyParameters.RunSpeed, ConditionTest.Less, 0.05f).Blend(0.2f);
        // A punch can start from any state, but the only way back is the Running trigger. The clip
        // loops, so punching goes on until that trigger, a fall or a jump.
        g.FromAny(punch).When(EnemyParameters.Punch).Blend(0.1f);
        punch.To(run).When(EnemyParameters.Running).Blend(0.2f);
        // Works like the punch: entered from anywhere, looping, and returning to run only on the
        // Running trigger.
        g.FromAny(falling).When(EnemyParameters.Falling).Blend(0.1f);
        falling.To(run).When(EnemyParameters.Running).Blend(0.2f);
        // AllowSelf lets a new Jump trigger restart the jump while one is playing, which a
        // repeated hop needs.
        g.FromAny(jump).When(EnemyParameters.Jump).AllowSelf().Blend(0.05f);
        // The jump plays to its end before either exit is considered; the speed then chooses
        // between run and idle.
        jump.To(run).AfterExitTime(1f).When(EnemyParameters.RunSpeed, ConditionTest.Greater, 0.05f).Blend(0.15f);
        jump.To(idle).AfterExitTime(1f).When(EnemyParameters.RunSpeed, ConditionTest.Less, 0.05f).Blend(0.15f);
        return g;
    }

    /// <summary>
    /// The moving bones have equal first and last keys, so the two-second loop has no visible jump.
    /// Bones with a single key hold that pose, and keying the legs at zero brings them back to rest
    /// after a run.
    /// </summary>
    private static PoseClip Idle() => new PoseClip("Idle", 2f, loop: true) { Interpolation = KeyInterpolation.Smooth }
        .Rotate("ArmL", 0, new Vector3(0, 0, -8)).Rotate("ArmL", 1, new Vector3(0, 0, -12)).Rotate("ArmL", 2, new Vector3(0, 0, -8))
        .Rotate("ArmR", 0, new Vector3(0, 0, 8)).Rotate("ArmR", 1, new Vector3(0, 0, 12)).Rotate("ArmR", 2, new Vector3(0, 0, 8))
        .Rotate("ForearmL", 0, new Vector3(-10, 0, 0)).Rotate("ForearmR", 0, new Vector3(-10, 0, 0))
        .Rotate("Spine", 0, Vector3.Zero).Rotate("Spine", 1, new Vector3(2, 0, 0)).Rotate("Spine", 2, Vector3.Zero)
        .Rotate("LegL", 0, Vector3.Zero).Rotate("LegR", 0, Vector3.Zero)
        .Rotate("ShinL", 0, Vector3.Zero).Rotate("ShinR", 0, Vector3.Zero);

    private static PoseClip Run()
    {
        var c = new PoseClip("Run", 0.7f, loop: true) { Interpolation = KeyInterpolation.Smooth };
        // Start, middle and end of the 0.7 s stride. The last key repeats the first to close the
        // loop, so a new duration must change here as well.
        float[] t = { 0f, 0.35f, 0.7f };
        for (int i = 0; i < 3; i++)
        {
            // Mirrors the pose at mid-stride. At key 0 LegL is at -35 and LegR at 35; at key 1
            // they have swapped, and key 2 equals key 0.
            float s = i == 1 ? -1 : 1;
            // Each arm swings against the leg on its own side, and the shin bend swaps between 10
            // and 50 degrees with the same sign.
            c.Rotate("LegL", t[i], new Vector3(-35 * s, 0, 0)).Rotate("LegR", t[i], new Vector3(35 * s, 0, 0))
             .Rotate("ShinL", t[i], new Vector3(s > 0 ? 10 : 50, 0, 0)).Rotate("ShinR", t[i], new Vector3(s > 0 ? 50 : 10, 0, 0))
             .Rotate("ArmL", t[i], new Vector3(35 * s, 0, -10)).Rotate("ArmR", t[i], new Vector3(-35 * s, 0, 10))
             .Rotate("ForearmL", t[i], new Vector3(-60, 0, 0)).Rotate("ForearmR", t[i], new Vector3(-60, 0, 0))
             .Rotate("Spine", t[i], new Vector3(8, 6 * s, 0));
        }
        return c;
    }

    private static PoseClip Punch()
    {
        // The strike peaks at 0.2 s and takes 0.3 s to draw back, so it looks faster going out
        // than coming in.
        var c = new PoseClip("Punch", 0.5f, loop: true);
        c.Rotate("ArmR", 0, new Vector3(-20, 0, 10)).Rotate("ArmR", 0.2f, new Vector3(-95, 0, 0)).Rotate("ArmR", 0.5f, new Vector3(-20, 0, 10));
        // The elbow opens from -110 to -5 degrees at the same moment the arm is raised, so the two
        // keys at 0.2 s must move together.
        c.Rotate("ForearmR", 0, new Vector3(-110, 0, 0)).Rotate("ForearmR", 0.2f, new Vector3(-5, 0, 0)).Rotate("ForearmR", 0.5f, new Vector3(-110, 0, 0));
        // The left arm has one key per bone and so stays in a guard for the whole clip.
        c.Rotate("ArmL", 0, new Vector3(-60, 0, -10)).Rotate("ForearmL", 0, new Vector3(-110, 0, 0));
        // The torso turns from 15 to -20 degrees with the blow; its key times match the arm's.
        c.Rotate("Spine", 0, new Vector3(0, 15, 0)).Rotate("Spine", 0.2f, new Vector3(10, -20, 0)).Rotate("Spine", 0.5f, new Vector3(0, 15, 0));
        c.Rotate("LegL", 0, new Vector3(-15, 0, 0)).Rotate("LegR", 0, new Vector3(15, 0, 0));
        c.Rotate("ShinL", 0, new Vector3(10, 0, 0)).Rotate("ShinR", 0, new Vector3(10, 0, 0));
        return c;
    }

    /// <summary>
    /// The one clip here not asked to loop: the legs go from tucked to nearly straight in 0.45 s,
    /// after which the graph's exit-time transitions take over.
    /// </summary>
    private static PoseClip Jump() => new PoseClip("Jump", 0.45f)
        .Rotate("LegL", 0, new Vector3(-60, 0, 0)).Rotate("LegR", 0, new Vector3(-60, 0, 0))
        .Rotate("ShinL", 0, new Vector3(90, 0, 0)).Rotate("ShinR", 0, new Vector3(90, 0, 0))
        .Rotate("ArmL", 0, new Vector3(0, 0, -70)).Rotate("ArmR", 0, new Vector3(0, 0, 70))
        .Rotate("LegL", 0.45f, new Vector3(-10, 0, 0)).Rotate("LegR", 0.45f, new Vector3(-10, 0, 0))
        .Rotate("ShinL", 0.45f, new Vector3(20, 0, 0)).Rotate("ShinR", 0.45f, new Vector3(20, 0, 0));

    private static PoseClip Falling()
    {
        var c = new PoseClip("Falling", 0.5f, loop: true);
        c.Rotate("ArmL", 0, new Vector3(0, 0, -150)).Rotate("ArmL", 0.25f, new Vector3(20, 0, -120)).Rotate("ArmL", 0.5f, new Vector3(0, 0, -150));
        c.Rotate("ArmR", 0, new Vector3(0, 0, 150)).Rotate("ArmR", 0.25f, new Vector3(20, 0, 120)).Rotate("ArmR", 0.5f, new Vector3(0, 0, 150));
        c.Rotate("ForearmL", 0, new Vector3(-30, 0, 0)).Rotate("ForearmR", 0, new Vector3(-30, 0, 0));
        // The legs pedal: LegL and LegR swap the values -40 and 20 at each key, and the final key
        // repeats the first for a smooth loop.
        c.Rotate("LegL", 0, new Vector3(-40, 0, 0)).Rotate("LegL", 0.25f, new Vector3(20, 0, 0)).Rotate("LegL", 0.5f, new Vector3(-40, 0, 0));
        c.Rotate("LegR", 0, new Vector3(20, 0, 0)).Rotate("LegR", 0.25f, new Vector3(-40, 0, 0)).Rotate("LegR", 0.5f, new Vector3(20, 0, 0));
        c.Rotate("ShinL", 0, new Vector3(40, 0, 0)).Rotate("ShinR", 0, new Vector3(40, 0, 0));
        return c;
    }
}
