/*
 * Checks which objects a FramePlan picks as shadow casters and how it fits the shadow map around
 * them. Yard supplies a camera and a shadow-casting main light, Block adds scaled meshes, and Plan
 * builds a new plan without drawing it. The map depends on the casters: with none it is switched
 * off, and otherwise its size follows their spread at a set texel size, with coarser texels when
 * the texture limit would be passed.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class ShadowPlanTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static TestWorld Yard(out Camera camera)
    {
        var w = new TestWorld();
        // The far clip of 400 lies well beyond the box at z 120 in the last test, so that box is
        // dropped for its shadow distance and not for the camera's range.
        camera = w.Spawn("Cam", new Vector3(0, 2.6f, -5.5f), o => { o.Tag = Camera.MainTag; o.Transform.LookAt(new Vector3(0, 1, 8)); })
            .AddComponent(new Camera { FieldOfView = 54, FarClip = 400 });
        w.Spawn("Sun", default, o => o.Transform.EulerDegrees = new Vector3(52, -35, 0))
            .AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard });
        return w;
    }

    /// <summary>
    /// The position is the mesh's centre and the size is its scale. A box one unit high at y 0.5
    /// therefore stands on y 0.
    /// </summary>
    private static MeshDrawer Block(TestWorld w, string name, Vector3 at, Vector3 size, Mesh? mesh = null) =>
        w.Spawn(name, at, o => o.Transform.LocalScale = size).AddComponent(new MeshDrawer(mesh ?? Mesh.Box));

    private static FramePlan Plan(TestWorld w)
    {
        var plan = new FramePlan();
        plan.Build(w.Engine, 540, 960);
        return plan;
    }

    [Fact]
    public void GroundAndWater_DoNotCast_ButWhatStandsOnThemDoes()
    {
        using var w = Yard(out _);
        // The slab spans y -1 to 0, so it reaches down past the water at -0.4 instead of lying
        // wholly above it.
        var ground = Block(w, "Ground", new Vector3(0, -0.5f, 13), new Vector3(14, 1, 46));
        var water = Block(w, "Water", new Vector3(0, -0.4f, 20), new Vector3(160, 1, 160), Mesh.Plane);
        var crate = Block(w, "Crate", new Vector3(1, 0.5f, 6), Vector3.One);
        var enemy = Block(w, "Enemy", new Vector3(-1, 1, 9), new Vector3(0.5f, 2, 0.5f), Mesh.Capsule);

        var plan = Plan(w);
        Assert.True(plan.ShadowsOn);
        // Sorted by name because this test is about which objects cast, not the order they are
        // listed in.
        Assert.Equal(new[] { crate, enemy }, plan.ShadowCasters.OrderBy(r => r.Object.Name));
        Assert.DoesNotContain(ground, plan.ShadowCasters);
        Assert.DoesNotContain(water, plan.ShadowCasters);
    }

    [Fact]
    public void AFloorOverSomethingLower_StillCasts()
    {
        using var w = Yard(out _);
        var water = Block(w, "Water", new Vector3(0, -0.4f, 20), new Vector3(60, 1, 60), Mesh.Plane);
        var bridge = Block(w, "Bridge", new Vector3(0, 1, 10), new Vector3(3, 0.2f, 12));
        var roof = Block(w, "Roof", new Vector3(-4, 4, 12), new Vector3(4, 0.2f, 4));
        // The street's underside is at y -0.1, clear of the water at -0.4, so its shadow has
        // something to fall on.
        var street = Block(w, "Street", new Vector3(-4, -0.05f, 12), new Vector3(6, 0.1f, 6));

        var casters = Plan(w).ShadowCasters;
        Assert.Contains(bridge, casters);
        Assert.Contains(roof, casters);
        Assert.Contains(street, casters); // it lies over the water too
        Assert.DoesNotContain(water, casters);
    }

    [Fact]
    public void NothingToCast_TurnsTheMapOff()
    {
        using var w = Yard(out _);
        Block(w, "Ground", new Vector3(0, -0.5f, 13), new Vector3(14, 1, 46));
        var plan = Plan(w);
        // The sun still has shadows enabled, so here the lack of casters alone turns them off.
        Assert.False(plan.ShadowsOn);
        Assert.Empty(plan.ShadowCasters);
        Assert.Equal(0, plan.ShadowWidth);
    }

    [Fact]
    public void TheMap_IsFittedToTheCasters_AtTheSetTexelSize()
    {
        using var w = Yard(out _);
        w.Engine.RenderOptions().ShadowTexelSize = 0.02f;
        Block(w, "Crate", new Vector3(0, 0.5f, 6), Vector3.One);

        var plan = Plan(w);
        Assert.Equal(0.02f, plan.ShadowTexelSize, 5);
        // A metre crate spans at most its diagonal (1.73 m) across the light: under 100 texels a side.
        Assert.InRange(plan.ShadowWidth, 50, 100);
        Assert.InRange(plan.ShadowHeight, 50, 100);

        // Casters spread over the yard need a bigger map at the same density.
        Block(w, "Far crate", new Vector3(5, 0.5f, 25), Vector3.One);
        var wide = Plan(w);
        Assert.Equal(0.02f, wide.ShadowTexelSize, 5);
        // The first plan is kept unchanged by the second Build, so the two map areas can be
        // compared.
        Assert.True(wide.ShadowWidth * wide.ShadowHeight > 10 * plan.ShadowWidth * plan.ShadowHeight);
    }

    [Fact]
    public void CastersTooSpreadForTheTexture_CoarsenTheTexels_NeverOverflowIt()
    {
        using var w = Yard(out _);
        // At 0.02 m a texel, 512 texels cover only 10.24 m, while the two crates stand 28 m apart
        // in depth.
        w.Engine.RenderOptions().ShadowMapSize = 512;
        Block(w, "Near", new Vector3(-1, 0.5f, 2), Vector3.One);
        Block(w, "Far", new Vector3(4, 0.5f, 30), Vector3.One);

        var plan = Plan(w);
        Assert.Equal(2, plan.ShadowCasters.Count);
        Assert.InRange(plan.ShadowWidth, 1, 512);
        Assert.InRange(plan.ShadowHeight, 1, 512);
        // The texel size option isn't set here, so the check relies on a default of 0.02.
        Assert.True(plan.ShadowTexelSize > 0.02f);
        // Texels double, so the grid of a coarser map still lines up with the finer one.
        float steps = MathF.Log2(plan.ShadowTexelSize / 0.02f);
        Assert.Equal(MathF.Round(steps), steps, 3);
    }

    [Fact]
    public void AStillCastersShadow_StaysOnTheSameTexels_WhileTheCameraMoves()
    {
        using var w = Yard(out var camera);
        var crate = Block(w, "Crate", new Vector3(0.3f, 0.5f, 6), Vector3.One);
        var runner = Block(w, "Runner", new Vector3(-2, 1, 12), new Vector3(0.5f, 2, 0.5f));

        // Maps the -1 to 1 clip range onto the map, so 0 on a map 100 wide lands at texel 50. W is
        // not divided out, which holds only while the light's projection is orthographic.
        Vector2 TexelOf(FramePlan p, Vector3 world)
        {
            var clip = Vector4.Transform(new Vector4(world, 1), p.ShadowView * p.ShadowProjection);
            return new Vector2((clip.X + 1) / 2 * p.ShadowWidth, (clip.Y + 1) / 2 * p.ShadowHeight);
        }

        var corner = crate.Bounds.Max;
        var first = Plan(w);
        var before = TexelOf(first, corner);
        // The shift is not a whole number of texels (0.137 / 0.02 = 6.85), so a map that simply
        // followed the view would show a changed fraction.
        camera.Transform.Position += new Vector3(0.137f, 0.05f, 0.31f);
        runner.Transform.Position += new Vector3(0.71f, 0, -1.3f); // the fitted box changes around it
        var second = Plan(w);
        var after = TexelOf(second, corner);
        // The map's origin moved by whole texels only: the corner keeps its place within its texel.
        var fracBefore = before - new Vector2(MathF.Floor(before.X), MathF.Floor(before.Y));
        var fracAfter = after - new Vector2(MathF.Floor(after.X), MathF.Floor(after.Y));
        // Two decimals allow for rounding while still catching a drift of a few hundredths of a
        // texel, which would show as shimmering shadow edges.
        Assert.Equal(fracBefore.X, fracAfter.X, 2);
        Assert.Equal(fracBefore.Y, fracAfter.Y, 2);
    }

    [Fact]
    public void CastersTheViewCannotShow_OrFarBehindIt_AreLeftOut()
    {
        using var w = Yard(out _);
        // At z 8 this box is 13.5 m ahead of the camera, where a 54 degree view reaches about 6.9
        // m above and below its axis and less to the sides. The box at x 80 is therefore far
        // outside, and the one at z -30 is about 24 m behind the camera.
        var seen = Block(w, "Seen", new Vector3(0, 0.5f, 8), Vector3.One);
        Block(w, "Behind the camera", new Vector3(0, 0.5f, -30), Vector3.One);
        Block(w, "Far to the side", new Vector3(80, 0.5f, 8), Vector3.One);
        Block(w, "Beyond the shadow distance", new Vector3(0, 0.5f, 120), Vector3.One);

        Assert.Equal(new[] { seen }, Plan(w).ShadowCasters);
    }
}
