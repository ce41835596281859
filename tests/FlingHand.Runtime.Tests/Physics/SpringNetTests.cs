/*
 * Checks how a hanging net of linked points moves under gravity, balls, proxies and pushes. Net
 * builds the mesh for every test but the one on bad links; the tests then step the scene and read
 * back point positions or LargestDisplacement. Points are numbered ring by ring from the pinned
 * top, and the tests rely on it: the first Around indices are pinned and the last index is in the
 * bottom ring. The limits are tolerances on a simulated result, so they go with this net's size
 * and these running times.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

public class SpringNetTests
{
    private const int Around = 10;
    private const int Rings = 4;

    /// <summary>A tapering tube of points under a ring of pinned ones, like a basket's net.</summary>
    private static SpringNet Net(PhysicsScene s, Vector3 at, float top = 0.6f, float bottom = 0.35f, float depth = 0.8f)
    {
        var o = s.Spawn("Net", at, n =>
        {
            var net = n.AddComponent(new SpringNet());
            for (int r = 0; r < Rings; r++)
            {
                // Height and radius change evenly from ring to ring: with the defaults, r = 1
                // gives t = 1/3, a radius of about 0.517 and y of about -0.267.
                float t = r / (float)(Rings - 1);
                float radius = top + (bottom - top) * t;
                for (int k = 0; k < Around; k++)
                {
                    float a = k * MathF.Tau / Around;
                    net.AddPoint(new Vector3(MathF.Cos(a) * radius, -depth * t, MathF.Sin(a) * radius), pinned: r == 0);
                }
            }
            // Links need a second pass, as Link refuses an index that has no point yet. The modulo
            // closes each ring, so point 9 links back to point 0. With the links down to the next
            // ring this makes 70 links for 40 points.
            for (int r = 0; r < Rings; r++)
                for (int k = 0; k < Around; k++)
                {
                    int i = r * Around + k;
                    net.Link(i, r * Around + (k + 1) % Around);
                    if (r + 1 < Rings) net.Link(i, (r + 1) * Around + k);
                }
        });
        return o.GetComponent<SpringNet>()!;
    }

    [Fact]
    public void LeftAlone_TheNetHangsStill()
    {
        using var s = new PhysicsScene();
        var net = Net(s, new Vector3(0, 3, 0));
        s.Seconds(3f);
        // The links hold the hanging shape; gravity only settles it a little.
        Assert.InRange(net.LargestDisplacement(), 0f, 0.08f);
        // Positions are taken after the net has settled, so the next second measures motion alone
        // and not the first sag.
        var before = Enumerable.Range(0, net.PointCount).Select(net.PointPosition).ToArray();
        s.Seconds(1f);
        for (int i = 0; i < net.PointCount; i++)
            Assert.True(Vector3.Distance(before[i], net.PointPosition(i)) < 0.005f, $"point {i} still moves");
    }

    [Fact]
    public void ABallDroppedThrough_PushesTheMeshAside_AndTheNetSwingsBack()
    {
        using var s = new PhysicsScene();
        var net = Net(s, new Vector3(0, 3, 0));
        s.Steps(1);
        // With radius 0.45 the ball fits the top ring of 0.6 but not the bottom one of 0.35, so it
        // has to widen the net to get through.
        var ball = s.Ball(new Vector3(0.1f, 4.5f, 0), radius: 0.45f);
        net.CollideOnlyWith(ball.GetComponent<SphereCollider>());

        float most = 0;
        for (int step = 0; step < 60; step++)
        {
            s.Steps(1);
            // The peak must be gathered step by step, since the net is expected to swing back
            // afterwards.
            most = MathF.Max(most, net.LargestDisplacement());
            var centre = ball.Transform.Position;
            for (int i = 0; i < net.PointCount; i++)
                Assert.True(Vector3.Distance(net.PointPosition(i), centre) > 0.45f, $"point {i} inside the ball at step {step}");
        }
        Assert.True(ball.Transform.Position.Y < 1f, "the ball fell through");
        Assert.True(most > 0.08f, $"the net gave only {most} m");
        s.Seconds(6f);
        Assert.InRange(net.LargestDisplacement(), 0f, 0.1f);
    }

    [Fact]
    public void ASphereNotListed_PassesThroughWithoutTouchingTheNet()
    {
        using var s = new PhysicsScene();
        var net = Net(s, new Vector3(0, 3, 0));
        s.Seconds(1f);
        float settled = net.LargestDisplacement();
        // The listed ball falls 5 m to the side, so any extra movement of the net would come from
        // the unlisted one dropped through it.
        var listed = s.Ball(new Vector3(5, 4.5f, 0), radius: 0.2f);
        net.CollideOnlyWith(listed.GetComponent<SphereCollider>());
        s.Ball(new Vector3(0.1f, 4.5f, 0), radius: 0.45f);
        s.Seconds(1.2f);
        Assert.InRange(net.LargestDisplacement(), 0f, settled + 0.01f);
    }

    [Fact]
    public void PinnedPoints_RideWithTheTransform_AndTheRestFollows()
    {
        using var s = new PhysicsScene();
        var net = Net(s, new Vector3(0, 3, 0));
        s.Seconds(0.5f);
        net.Transform.Position = new Vector3(0.3f, 3, 0);
        s.Seconds(3f);
        for (int i = 0; i < Around; i++)
        {
            Assert.True(net.IsPinned(i));
            Assert.True(Vector3.Distance(net.PointPosition(i), net.RestPosition(i)) < 1e-4f);
        }
        Assert.InRange(net.LargestDisplacement(), 0f, 0.08f);
        // The last point rests at an angle of 324 degrees on the 0.35 ring, so its x at rest is
        // about 0.3 + 0.28 = 0.58, inside the range of -0.2 to 0.8.
        Assert.InRange(net.PointPosition(net.PointCount - 1).X, 0.3f - 0.5f, 0.3f + 0.5f);
    }

    [Fact]
    public void APush_SwingsThePointsItReaches_NotThePinnedRing()
    {
        using var s = new PhysicsScene();
        var net = Net(s, new Vector3(0, 3, 0));
        s.Seconds(1f);
        int bottom = net.PointCount - 1;
        var bottomCentre = new Vector3(0, 3 - 0.8f, 0);
        // At rest the bottom ring is 0.35 from this centre and within the radius of 0.5, while the
        // pinned ring is 0.8 higher and out of reach.
        net.Push(bottomCentre, 0.5f, new Vector3(3, 0, 0));
        // A NaN radius must neither throw nor spoil the net: a NaN position would fail the
        // comparisons below.
        net.Push(Vector3.Zero, float.NaN, Vector3.One);
        s.Steps(5);
        Assert.True(net.PointPosition(bottom).X - net.RestPosition(bottom).X > 0.05f, "the pushed point did not swing");
        for (int i = 0; i < Around; i++) Assert.True(Vector3.Distance(net.PointPosition(i), net.RestPosition(i)) < 1e-4f);
    }

    [Fact]
    public void AProxyBall_CarriedThroughTheNet_PushesItLikeACollider()
    {
        using var s = new PhysicsScene();
        var net = Net(s, new Vector3(0, 3, 0));
        s.Seconds(1f);
        var carrier = s.Spawn("Carrier", new Vector3(0, 3.5f, 0));
        // A proxy is just a transform and a radius, so the carrier needs no collider or Body.
        net.Proxies.Add((carrier.Transform, 0.45f));
        float most = 0;
        for (int step = 0; step < 40; step++)
        {
            // Forty steps of 0.08 carry the proxy down 3.2, from 3.5 to 0.3, right through the net
            // between 3 and 2.2.
            carrier.Transform.Position -= new Vector3(0, 0.08f, 0);
            s.Steps(1);
            most = MathF.Max(most, net.LargestDisplacement());
        }
        Assert.True(most > 0.08f, $"the net gave only {most} m");
        // A destroyed carrier is passed over; the net swings back.
        carrier.Destroy();
        s.Seconds(6f);
        Assert.InRange(net.LargestDisplacement(), 0f, 0.1f);
    }

    [Fact]
    public void LinkingAPointThatIsNotThere_IsRefused()
    {
        var net = new SpringNet();
        net.AddPoint(Vector3.Zero);
        // Index 1 is out of range with a single point, and a point linked to itself is refused
        // with the same exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => net.Link(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => net.Link(0, 0));
    }
}
