/*
 * Checks point and ray queries against flat colliders, which lie in the XY plane of their objects.
 * The point queries ignore depth when testing for a hit and use it only to put the hits in order,
 * while the ray query works in 3D and respects tilt. The scene is never stepped, so the queries
 * have to see spawned, scaled, rotated and disabled objects straight away.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

public class FlatColliderTests
{
    [Fact]
    public void FlatColliderAt_ReturnsTheTopmostCollider_OrNull()
    {
        using var s = new PhysicsScene();
        var panel = s.Spawn("Panel", new Vector3(0, 0, 0), o => o.AddComponent(new FlatBoxCollider { Size = new Vector2(4, 2) }));
        // With z = -1 the button lies in front of the panel at z = 0; the lower z counts as
        // topmost.
        var button = s.Spawn("Button", new Vector3(1, 0, -1), o => o.AddComponent(new FlatCircleCollider { Radius = 0.5f }));
        var scaled = s.Spawn("Scaled", new Vector3(-5, 0, 0), o => o.AddComponent(new FlatRectCollider()));
        scaled.Transform.LocalScale = new Vector3(2, 1, 1);

        // The point is about 0.28 from the button's centre, inside its radius of 0.5, and also
        // inside the panel, which reaches from -2 to 2 and -1 to 1.
        Assert.Same(button.GetComponent<FlatCollider>(), s.Physics.FlatColliderAt(new Vector2(1.2f, 0.2f)));
        Assert.Same(panel.GetComponent<FlatCollider>(), s.Physics.FlatColliderAt(new Vector2(-1.5f, 0.9f)));
        Assert.Null(s.Physics.FlatColliderAt(new Vector2(0, 1.2f)));
        // The point is 0.9 left of the centre, which is 0.45 in local units at scale 2, so the hit
        // depends on the scale being applied.
        Assert.Same(scaled.GetComponent<FlatCollider>(), s.Physics.FlatColliderAt(new Vector2(-5.9f, 0)));
        Assert.Equal(new[] { "Button", "Panel" }, s.Physics.FlatCollidersAt(new Vector2(1.2f, 0.2f)).Select(c => c.Name));

        button.GetComponent<FlatCollider>()!.Enabled = false;
        Assert.Same(panel.GetComponent<FlatCollider>(), s.Physics.FlatColliderAt(new Vector2(1.2f, 0.2f)));
        // The objects are on layer 0, which a mask with only bit 5 leaves out.
        Assert.Null(s.Physics.FlatColliderAt(new Vector2(1.2f, 0.2f), layerMask: 1 << 5));
    }

    [Fact]
    public void RaycastFlat_FromACamera_HitsTheNearestColliderOnItsPlane()
    {
        using var s = new PhysicsScene();
        s.Spawn("Back", new Vector3(0, 0, 5), o => o.AddComponent(new FlatBoxCollider { Size = new Vector2(10, 10) }));
        var tilted = s.Spawn("Tilted", new Vector3(2, 0, 0), o => o.AddComponent(new FlatBoxCollider { Size = new Vector2(1, 1), Offset = new Vector2(0, 0.5f) }));
        // The collider's centre (2, 0.5, 0) lies on the axis of this turn and stays put, so the
        // aim point below remains valid.
        tilted.Transform.Rotation = MathUtil.AngleAxis(60f, Vector3.UnitY);
        var camera = new Vector3(0, 0, -10);

        Assert.True(s.Physics.RaycastFlat(new Ray(camera, Vector3.UnitZ), out var hit));
        Assert.Equal("Back", hit.Object.Name);
        // From z = -10 to z = 5. The ray runs along x = 0 and misses the tilted collider.
        Assert.Equal(15f, hit.Distance, 3);

        var toTilted = new Vector3(2, 0.5f, 0) - camera;
        var front = s.Physics.RaycastFlat(new Ray(camera, toTilted));
        Assert.Equal("Tilted", front!.Value.Object.Name);
        // The direction is not of unit length, yet the distance is in world units: √(4 + 0.25 +
        // 100) ≈ 10.21. This ray would meet Back further on, so the nearer hit must win.
        Assert.Equal(toTilted.Length(), front.Value.Distance, 2);

        Assert.Null(s.Physics.RaycastFlat(new Ray(camera, -Vector3.UnitZ)));
    }
}
