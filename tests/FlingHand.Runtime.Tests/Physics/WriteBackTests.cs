using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

/// <summary>
/// After a step every transform under a moving body shows this step's pose: the bodies' own, and
/// those of the objects between and below them, even when their world poses were read (and cached)
/// before the step, as the frame plan reads them every frame.
/// </summary>
public class WriteBackTests
{
    public enum Between { Nothing, Holder, ScaledHolder }

    [Theory]
    [InlineData(Between.Nothing)]
    [InlineData(Between.Holder)]
    [InlineData(Between.ScaledHolder)]
    public void TransformsUnderMovingBodies_ShowThePoseOfEachStep(Between between)
    {
        using var s = new PhysicsScene();
        var parentObj = s.Spawn("Parent", new Vector3(0, 5, 0), o =>
        {
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            o.AddComponent(new Body { UseGravity = false });
        });
        var holder = parentObj;
        if (between != Between.Nothing)
        {
            holder = parentObj.CreateChild("Holder", new Vector3(0, 1.5f, 0));
            if (between == Between.ScaledHolder) holder.Transform.LocalScale = new Vector3(2f);
        }
        var childObj = holder.CreateChild("Child", new Vector3(0.6f, 0.4f, 0));
        childObj.AddComponent(new SphereCollider { Radius = 0.2f, Center = new Vector3(0, 0.1f, 0) });
        var child = childObj.AddComponent(new Body { UseGravity = false });
        var leafLocal = new Vector3(0, 0.3f, 0.1f);
        var leaf = childObj.CreateChild("Leaf", leafLocal);
        var parent = parentObj.GetComponent<Body>()!;
        s.Steps(1);
        // Each turns and drifts its own way, so every pose differs from step to step.
        parent.Velocity = new Vector3(0.8f, 0, 0);
        parent.AngularVelocity = new Vector3(0, 1.5f, 0.4f);
        child.Velocity = new Vector3(0, 0, 0.7f);
        child.AngularVelocity = new Vector3(2f, 0, 0);

        var under = new[] { holder.Transform, childObj.Transform, leaf.Transform };
        for (int step = 0; step < 30; step++)
        {
            // The frame plan reads every world pose between steps.
            foreach (var t in under.Prepend(parentObj.Transform)) _ = (t.WorldMatrix, t.Rotation, t.WorldScale);
            var versions = under.Select(t => t.Version).ToArray();
            s.Steps(1);

            AssertPose(parentObj.Transform, parent, step);
            AssertPose(childObj.Transform, child, step);
            var leafExpected = child.Position + Vector3.Transform(leafLocal * childObj.Transform.WorldScale, child.Rotation);
            Assert.True(Vector3.Distance(leaf.Transform.Position, leafExpected) < 1e-4f, $"step {step}: the leaf is at {leaf.Transform.Position}, not {leafExpected}");
            for (int i = 0; i < under.Length; i++)
                Assert.NotEqual(versions[i], under[i].Version);
        }
    }

    private static void AssertPose(Transform t, Body b, int step)
    {
        Assert.True(Vector3.Distance(t.Position, b.Position) < 1e-4f, $"step {step}: {b.Name} shows {t.Position}, the body is at {b.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, b.Rotation)) > 1f - 1e-5f, $"step {step}: {b.Name} shows {t.Rotation}, the body is turned {b.Rotation}");
    }
}
