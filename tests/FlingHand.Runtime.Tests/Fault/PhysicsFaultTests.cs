/*
 * Drives a small physics scene with one healthy box and one box given values that float arithmetic
 * cannot carry, then checks that only the second is taken out. The scene runs one step before the
 * bad speed and impulses are applied, then a full second, so both boxes share the same simulation
 * when the fault appears.
 */
using System.Numerics;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Tests.Physics;

namespace FlingHand.Runtime.Tests.Fault;

/// <summary>Bodies the simulation cannot carry: removed and named, never a NaN in the scene, never a crash.</summary>
public class PhysicsFaultTests
{
    /// <summary>
    /// Each row spoils one input and leaves the other two harmless, so a failure points to a single
    /// cause.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Runaways => new()
    {
        { "far away", new Vector3(1e20f, 1, 0), Vector3.Zero, Vector3.Zero },
        { "a huge speed", new Vector3(0, 1, 0), new Vector3(3e38f, 3e38f, 0), Vector3.Zero },
        { "an impulse that overflows", new Vector3(0, 1, 0), Vector3.Zero, new Vector3(3e38f, -3e38f, 3e38f) },
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void ABodyThatCannotBeSimulated_IsRemovedAndLogged_AndTheOthersGoOn(string what, Vector3 position, Vector3 velocity, Vector3 impulse)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var good = s.Box(new Vector3(3, 2, 0), name: "Good");
        var bad = s.Box(position, name: "Runaway");
        s.Steps(1);
        bad.Velocity = velocity;
        bad.AddForce(impulse, ForceKind.Impulse);
        // Each impulse is finite, but 3e38 + 3e38 is past the float maximum of about 3.4e38.
        bad.AddForce(impulse, ForceKind.Impulse);

        s.Seconds(1f);

        // The sum is finite only if all three coordinates are.
        Assert.True(float.IsFinite(bad.Transform.Position.X + bad.Transform.Position.Y + bad.Transform.Position.Z), what);
        Assert.False(bad.Enabled);
        Assert.Contains(s.Engine.Log.Recent, e => e.Text.Contains("'Runaway'") && e.Text.Contains("removed from the simulation"));
        Assert.InRange(good.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(good.Enabled);
    }
}
