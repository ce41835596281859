/*
 * Checks the queries of the physics world: single rays, rays through several bodies, and sphere
 * overlaps. Each test builds its own PhysicsScene, disposes it at the end and asks the queries
 * through s.Physics. The tests that share Row cast along Z through three boxes in a line; the
 * others place their own colliders. Expected distances run to the near faces and not to the
 * centres, so moving or resizing a collider here means working the asserted numbers out again.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The boxes have a half size of 0.5, so for a ray from z = 0 their near faces lie at 1.5, 3.5
    /// and 5.5. Each box is in a layer of its own, so the mask decides which one a ray meets first.
    /// The caller owns the scene and must dispose it.
    /// </summary>
    private static (PhysicsScene scene, Body onIgnore, Body onEight, Body onDefault) Row()
    {
        var s = new PhysicsScene();
        var a = s.Box(new Vector3(0, 5, 2), layer: LayerTable.NoRays, name: "IgnoreMe");
        var b = s.Box(new Vector3(0, 5, 4), layer: 8, name: "Eight");
        var c = s.Box(new Vector3(0, 5, 6), layer: LayerTable.Default, name: "Zero");
        foreach (var x in new[] { a, b, c }) x.UseGravity = false;
        return (s, a, b, c);
    }

    [Fact]
    public void Raycast_SkipsTheNoRaysLayerByDefault_AndRespectsTheMask()
    {
        var (s, ignore, eight, zero) = Row();
        // A variable from a deconstructed tuple can't be declared with using, so a second local
        // takes over the disposal.
        using var scene = s;
        var ray = new Ray(new Vector3(0, 5, 0), Vector3.UnitZ);

        Assert.True(s.Physics.Raycast(ray, out var hit));
        Assert.Same(eight, hit.Body);
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 5, 3.5f), hit.Point);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.Same(eight.Object, hit.Object);

        // With the whole mask open the NoRays box counts too, and it is the nearest.
        Assert.True(s.Physics.Raycast(ray, out hit, layerMask: PhysicsWorld.EveryLayer));
        Assert.Same(ignore, hit.Body);

        Assert.True(s.Physics.Raycast(ray, out hit, layerMask: 1 << LayerTable.Default));
        Assert.Same(zero, hit.Body);

        // Three ways to miss: the nearest box the default mask allows is at 3.5, past the limit of
        // 3; no box is in layer 20; nothing stands behind the origin.
        Assert.False(s.Physics.Raycast(ray, out _, maxDistance: 3f));
        Assert.False(s.Physics.Raycast(ray, out _, layerMask: 1 << 20));
        Assert.False(s.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void RaycastThrough_ReturnsEveryHitInTheMask_NearestFirst()
    {
        var (s, ignore, eight, zero) = Row();
        using var scene = s;
        var ray = new Ray(new Vector3(0, 5, 0), Vector3.UnitZ);

        var hits = s.Physics.RaycastThrough(ray);
        Assert.Equal(new[] { eight, zero }, hits.Select(h => h.Body));
        Assert.Equal(new[] { 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        // The faces at 1.5 and 3.5 are within reach of 4, the third at 5.5 is not.
        var all = s.Physics.RaycastThrough(ray, maxDistance: 4f, layerMask: PhysicsWorld.EveryLayer);
        Assert.Equal(new[] { ignore, eight }, all.Select(h => h.Body));
    }

    [Fact]
    public void RaycastThrough_IntoAKeptList_ClearsItAndFillsItNearestFirst()
    {
        var (s, _, eight, zero) = Row();
        using var scene = s;
        var ray = new Ray(new Vector3(0, 5, 0), Vector3.UnitZ);
        // One list serves all the casts below, so a hit left over from an earlier cast would show
        // up in the asserts.
        var hits = new List<RayHit>();

        Assert.Equal(2, s.Physics.RaycastThrough(ray.Origin, ray.Direction, hits));
        Assert.Equal(new[] { eight, zero }, hits.Select(h => h.Body));

        // the last cast's hits are gone, also when nothing is met or the ray is bad
        Assert.Equal(1, s.Physics.RaycastThrough(ray.Origin, ray.Direction, hits, maxDistance: 4f));
        Assert.Equal(eight, Assert.Single(hits).Body);
        Assert.Equal(0, s.Physics.RaycastThrough(ray.Origin, -ray.Direction, hits));
        Assert.Empty(hits);
        // Fills the list again, so that finding it empty after the NaN direction shows that a bad
        // ray clears it as well.
        s.Physics.RaycastThrough(ray.Origin, ray.Direction, hits);
        Assert.Equal(0, s.Physics.RaycastThrough(ray.Origin, new Vector3(float.NaN, 0, 0), hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void Raycast_SeesATransformMovedThisFrame_AndSkipsTriggersUnlessAsked()
    {
        using var s = new PhysicsScene();
        var wall = s.Spawn("Wall", new Vector3(0, 0, 10), w => w.AddComponent(new BoxCollider()));
        var zone = s.Spawn("Zone", new Vector3(0, 0, 3), z => z.AddComponent(new SphereCollider { IsTrigger = true }));
        s.Steps(1);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(s.Physics.Raycast(ray, out var hit));
        Assert.Same(wall, hit.Object);
        Assert.True(s.Physics.Raycast(ray, out hit, includeTriggers: true));
        Assert.Same(zone, hit.Object);

        // No step runs between this move and the cast, so the query itself has to pick up the new
        // transform: 20 less the half size 0.5 gives 19.5.
        wall.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(s.Physics.Raycast(ray, out hit));
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Unlike Raycast, the overlap query takes in the NoRays layer unless a mask shuts it out,
    /// while triggers still have to be asked for. The names are sorted before comparing, so the
    /// test doesn't depend on the order of the results.
    /// </summary>
    [Fact]
    public void CollidersInSphere_FindsAllAndOnlyTheOverlappingColliders()
    {
        using var s = new PhysicsScene();
        var center = new Vector3(0, 10, 0);
        var inside = s.Box(center + new Vector3(0.5f, 0, 0), size: 0.5f, name: "Inside");
        var touching = s.Box(center + new Vector3(0, 2.2f, 0), size: 0.5f, name: "Touching"); // face at 1.95
        // Its bounding box reaches into the sphere's box, the shape itself stays outside.
        var corner = s.Ball(center + new Vector3(1.85f, 1.85f, 0), radius: 0.5f, name: "Corner"); // 0.12 m clear
        var far = s.Box(center + new Vector3(0, 0, 4f), size: 0.5f, name: "Far");
        var ignored = s.Box(center + new Vector3(-1, 0, 0), size: 0.5f, layer: LayerTable.NoRays, name: "NoRays");
        // Has a collider but no Body. Its top face is 1 m below the centre, well inside the radius
        // of 2.
        var staticWall = s.Spawn("Wall", center + new Vector3(0, -1.5f, 0), w => w.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4) }));
        var trigger = s.Spawn("Zone", center, z => z.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true }));
        foreach (var b in new[] { inside, touching, corner, far, ignored }) b.UseGravity = false;
        s.Steps(1);

        var found = s.Physics.CollidersInSphere(center, 2f).Select(c => c.Object.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Inside", "NoRays", "Touching", "Wall" }, found);

        var masked = s.Physics.CollidersInSphere(center, 2f, ~(1 << LayerTable.NoRays)).Select(c => c.Object.Name);
        Assert.DoesNotContain("NoRays", masked);
        Assert.Contains(trigger.GetComponent<Collider>()!, s.Physics.CollidersInSphere(center, 2f, includeTriggers: true));
        Assert.Empty(s.Physics.CollidersInSphere(center + new Vector3(0, 0, 20), 1f));
    }

    /// <summary>
    /// In the second row the ball's centre is 0.95 off on both axes, about 1.34 away, while the
    /// radii add up to only 1.1. The bounds still overlap, as the ball's begin at 2.35 and the
    /// query's end at 2.5, so an answer taken from bounds alone would be a wrong true.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, true)]       // around the solid box
    [InlineData(1.9f, 1.9f, false, false)]  // bounds overlap, the ball itself stays clear
    [InlineData(0f, 6f, false, false)]      // only the trigger is there
    [InlineData(0f, 6f, true, true)]
    public void AnyColliderInSphere_AnswersLikeTheOverlapQuery_WithoutAllocating(float x, float y, bool includeTriggers, bool expected)
    {
        using var s = new PhysicsScene();
        var solid = s.Box(Vector3.Zero, size: 1f);
        solid.UseGravity = false;
        var ball = s.Ball(new Vector3(2.85f, 2.85f, 0), radius: 0.5f);
        ball.UseGravity = false;
        s.Spawn("Zone", new Vector3(0, 6, 0), z => z.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true }));
        s.Steps(1);
        var center = new Vector3(x, y, 0);

        Assert.Equal(expected, s.Physics.AnyColliderInSphere(center, 0.6f, includeTriggers: includeTriggers));
        Assert.Equal(expected, s.Physics.CollidersInSphere(center, 0.6f, includeTriggers: includeTriggers).Length > 0);

        Assert.Equal(0, Allocations.PerCall(() => s.Physics.AnyColliderInSphere(center, 0.6f, includeTriggers: includeTriggers)));
    }
}
