/*
 * Checks the transform arithmetic on objects that are never spawned, so no engine is needed. The
 * tests set local or world values on small parent chains and compare the derived pose with numbers
 * worked out by hand. They cover reparenting with the world or the local pose kept, the refusal of
 * cycles, direction vectors, LookAt and Euler angles. Vectors and rotations are compared within
 * tolerances, since float results are rarely exact.
 */
using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle and not by component, because q and -q are the same rotation yet differ in
    /// all four numbers.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.AngleBetween(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    private static Quaternion Yaw(float degrees) => MathUtil.AngleAxis(degrees, Vector3.UnitY);

    [Fact]
    public void WorldPose_ComesFromTheParentChain()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalRotation = Yaw(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        // Passing false keeps the local pose, so the child takes on the parent's turn and scale
        // from here on.
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90° about y turns +z into +x; the parent's scale doubles the offset.
        Near(new Vector3(3, 0, 0), child.Position);
        SameRotation(Yaw(90), child.Rotation);
        Near(new Vector3(2, 2, 2), child.WorldScale);

        // Only the parent moves, and the child's world position must follow without being touched:
        // (0, 5, 0) + (2, 0, 0) = (2, 5, 0).
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.WorldToLocalPoint(child.Position));
        Near(child.Position, parent.LocalToWorldPoint(child.LocalPosition));
    }

    /// <summary>
    /// Rows hold the parent's position, yaw in degrees and uniform scale. A uniform scale can be
    /// undone exactly in the child: under 2.5 its local scale must become 0.4 to keep a world scale
    /// of 1.
    /// </summary>
    public static TheoryData<Vector3, float, float> ParentPoses => new()
    {
        { new Vector3(0, 0, 0), 0, 1 },
        { new Vector3(3, -2, 7), 90, 1 },
        { new Vector3(-1, 4, 2), 135, 2.5f },
        { new Vector3(10, 0, -10), -60, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void SetParent_KeepingWorldPose_LeavesTheObjectWhereItWas(Vector3 parentPosition, float parentYaw, float parentScale)
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = parentPosition;
        parent.LocalRotation = Yaw(parentYaw);
        parent.LocalScale = new Vector3(parentScale);
        var child = new SceneObject("C").Transform;
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalRotation = MathUtil.FromEulerDegrees(10, 20, 30);
        // The child has no parent yet, so these world values equal its local ones and serve as the
        // reference for both moves below.
        var worldPos = child.Position;
        var worldRot = child.Rotation;

        child.SetParent(parent, keepWorldPose: true);
        Assert.Same(parent, child.Parent);
        Near(worldPos, child.Position);
        SameRotation(worldRot, child.Rotation);
        Near(Vector3.One, child.WorldScale);

        // Detaching has to write the world pose back into the local values, or the child would
        // jump by the parent's offset, turn and scale.
        child.SetParent(null, keepWorldPose: true);
        Near(worldPos, child.Position);
        SameRotation(worldRot, child.Rotation);
    }

    [Fact]
    public void SetParent_KeepingLocalPose_MovesTheObjectWithItsNewParent()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        var child = new SceneObject("C").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorldPose: false);
        // The local position stays (1, 0, 0), so the world position gains the parent's offset: 5 +
        // 1 = 6.
        Near(new Vector3(1, 0, 0), child.LocalPosition);
        Near(new Vector3(6, 0, 0), child.Position);
        Assert.Contains(child, parent.Children);
    }

    [Fact]
    public void SetParent_ToItsOwnDescendant_IsRefused()
    {
        var a = new SceneObject("A");
        var b = a.CreateChild("B");
        var c = b.CreateChild("C");
        // C is a grandchild of A, so a check of direct children would miss it. Accepting the move
        // would close a loop in the parent chain, and a walk up to the root would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        // The refused call must leave the existing links as they were.
        Assert.Same(b.Transform, c.Transform.Parent);
    }

    [Fact]
    public void Directions_FollowTheRotation()
    {
        var t = new SceneObject("T").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.UnitX, t.Right);

        // A yaw of +90° turns +z into +x and +x into -z, while y stays put.
        t.Rotation = Yaw(90);
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitX, t.LocalToWorldDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.WorldToLocalDirection(Vector3.UnitX));
    }

    /// <summary>
    /// Rows hold the position and the target, both in world space. The third differs by (3, 4, 0),
    /// of length 5, so forward must be (0.6, 0.8, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookTargets => new()
    {
        { Vector3.Zero, new Vector3(0, 0, 10) },
        { Vector3.Zero, new Vector3(-3, 0, 0) },
        { new Vector3(1, 2, 3), new Vector3(4, 6, 3) },
        { new Vector3(0, 2, -5), new Vector3(0, 0, 20) },
        { Vector3.Zero, new Vector3(0, 10, 0) }, // straight up: any sideways axis will do
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAt_PointsForwardAtTheTarget_WithUpKeptUpwards(Vector3 from, Vector3 target)
    {
        var parent = new SceneObject("P").Transform;
        parent.Rotation = Yaw(33); // the look is in world space whatever the parent does
        var t = new SceneObject("T").Transform;
        t.SetParent(parent, false);
        // Set after parenting and in world space, so the parent's yaw does not shift the starting
        // point.
        t.Position = from;

        t.LookAt(target);
        Near(Vector3.Normalize(target - from), t.Forward);
        // For the straight-up target the up vector lies flat with Y near 0, so the bound allows a
        // small negative rounding error.
        Assert.True(t.Up.Y >= -Eps, $"up {t.Up} points down");
        Assert.True(MathF.Abs(Vector3.Dot(t.Up, t.Forward)) < Eps);
    }

    /// <summary>
    /// The angles must come back as the same numbers and not just as the same rotation: 350 may not
    /// return as -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 190, 350)]
    public void EulerDegrees_RoundTrip(float x, float y, float z)
    {
        var t = new SceneObject("T").Transform;
        t.EulerDegrees = new Vector3(x, y, z);
        var back = t.EulerDegrees;
        // Comparing rotations first tells a wrong orientation apart from a right one written with
        // other angles.
        SameRotation(MathUtil.FromEulerDegrees(x, y, z), MathUtil.FromEulerDegrees(back));
        Near(new Vector3(x, y, z), back);
    }
}
