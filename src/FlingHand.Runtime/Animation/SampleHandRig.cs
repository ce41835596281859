using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Animation;

/// <summary>
/// A small demonstration rig for showcases and tests: a palm with four two-jointed fingers and a
/// thumb built from boxes, an animation controller with the poses "Idle", "Point", "ThumbUp", "OK",
/// "Peace", "Gun" and "Spread" (chosen by the int parameter "Pose", blended over 0.25 s), and a
/// cycler that moves to the next pose every <see cref="PoseCycler.Interval"/> seconds.
/// Joints are named "Thumb1", "Thumb2", "Index1", "Index2", … "Pinky2"; fingers curl about local x.
/// </summary>
public static class SampleHandRig
{
    public static readonly string[] Poses = { "Idle", "Point", "ThumbUp", "OK", "Peace", "Gun", "Spread" };
    private static readonly string[] Fingers = { "Index", "Middle", "Ring", "Pinky" };

    /// <summary>Builds the unborn rig; spawn it with <c>engine.Spawn</c>.</summary>
    public static SceneObject Build(Rgba skin, bool cycle = true)
    {
        var root = new SceneObject("SampleHand");
        var material = new Material(skin);
        AddBox(root, new Vector3(0.8f, 0.9f, 0.25f), Vector3.Zero, material);
        for (int f = 0; f < Fingers.Length; f++)
        {
            float x = -0.3f + 0.2f * f;
            float length = f is 1 ? 0.36f : f is 3 ? 0.26f : 0.32f;
            var j1 = root.CreateChild(Fingers[f] + "1", new Vector3(x, 0.45f, 0));
            AddBox(j1, new Vector3(0.16f, length, 0.18f), new Vector3(0, length / 2f, 0), material);
            var j2 = j1.CreateChild(Fingers[f] + "2", new Vector3(0, length, 0));
            AddBox(j2, new Vector3(0.15f, length * 0.8f, 0.17f), new Vector3(0, length * 0.4f, 0), material);
        }
        var t1 = root.CreateChild("Thumb1", new Vector3(-0.42f, -0.1f, 0));
        t1.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 0, 45);
        AddBox(t1, new Vector3(0.18f, 0.3f, 0.2f), new Vector3(0, 0.15f, 0), material);
        var t2 = t1.CreateChild("Thumb2", new Vector3(0, 0.3f, 0));
        AddBox(t2, new Vector3(0.16f, 0.24f, 0.18f), new Vector3(0, 0.12f, 0), material);

        var controller = root.AddComponent<AnimationController>();
        controller.Graph = BuildGraph();
        if (cycle) root.AddComponent<PoseCycler>();
        return root;
    }

    /// <summary>The poses as a graph: any-state transitions on the int "Pose" (index into <see cref="Poses"/>).</summary>
    public static AnimationGraph BuildGraph()
    {
        var g = new AnimationGraph().AddInt("Pose");
        for (int i = 0; i < Poses.Length; i++)
        {
            var state = g.AddState(Poses[i], PoseClip(Poses[i]));
            g.FromAny(state).When("Pose", ConditionTest.Equal, i).Blend(0.25f);
        }
        return g;
    }

    /// <summary>A still pose: curl angles (degrees) of each finger's two joints and the thumb's.</summary>
    public static PoseClip PoseClip(string pose)
    {
        // index, middle, ring, pinky, thumb: (base, tip) curls; spread tilts the fingers apart.
        (float, float)[] curls = pose switch
        {
            "Point" => new[] { (0f, 0f), (80f, 95f), (85f, 95f), (85f, 95f), (35f, 40f) },
            "ThumbUp" => new[] { (85f, 95f), (85f, 95f), (85f, 95f), (85f, 95f), (0f, 0f) },
            "OK" => new[] { (45f, 60f), (5f, 5f), (8f, 8f), (10f, 10f), (35f, 45f) },
            "Peace" => new[] { (0f, 0f), (0f, 0f), (85f, 95f), (85f, 95f), (45f, 50f) },
            "Gun" => new[] { (0f, 0f), (0f, 0f), (85f, 95f), (85f, 95f), (0f, 0f) },
            "Spread" => new[] { (0f, 0f), (0f, 0f), (0f, 0f), (0f, 0f), (0f, 0f) },
            _ => new[] { (12f, 15f), (14f, 18f), (16f, 20f), (18f, 22f), (10f, 10f) },
        };
        float[] spread = pose == "Spread" ? new[] { 10f, 2f, -8f, -18f } : pose == "Gun" ? new[] { -3f, 3f, 0f, 0f } : new float[4];
        var clip = new PoseClip(pose) { Interpolation = KeyInterpolation.Smooth };
        for (int f = 0; f < Fingers.Length; f++)
        {
            clip.Rotate(Fingers[f] + "1", 0, new Vector3(curls[f].Item1, 0, spread[f]));
            clip.Rotate(Fingers[f] + "2", 0, new Vector3(curls[f].Item2, 0, 0));
        }
        clip.Rotate("Thumb1", 0, new Vector3(curls[4].Item1, 0, pose == "ThumbUp" ? -10f : 45f));
        clip.Rotate("Thumb2", 0, new Vector3(curls[4].Item2, 0, 0));
        return clip;
    }

    private static void AddBox(SceneObject parent, Vector3 size, Vector3 center, Material material)
    {
        var box = parent.CreateChild(parent.Name + "Mesh", center);
        box.Transform.LocalScale = size;
        box.AddComponent(new MeshDrawer(Mesh.Box, material));
    }

    /// <summary>Steps the sample rig through its poses.</summary>
    public sealed class PoseCycler : Component
    {
        private double _next;

        public float Interval { get; set; } = 1.2f;
        public int Pose { get; private set; }

        protected internal override void OnFirstFrame() => _next = Engine.Clock.Time + Interval;

        protected internal override void OnFrame()
        {
            if (Engine.Clock.Time < _next) return;
            _next += Interval;
            Pose = (Pose + 1) % Poses.Length;
            GetComponent<AnimationController>()?.SetInteger("Pose", Pose);
        }
    }
}
