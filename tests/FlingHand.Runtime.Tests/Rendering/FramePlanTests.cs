/*
 * Builds frame plans from small spawned scenes and checks what each plan decides: which renderers,
 * shapes and particles go to which camera pass, how meshes are batched and split, when shadows are
 * on, and how big the scene target is. The helpers set up a main camera and boxes, and Plan builds
 * a new FramePlan straight from the engine. Nothing is drawn, and only the last test runs a host
 * frame first. A plan describes the scene as it stood during Build, so a test that changes the
 * scene has to plan again before it checks the effect.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class FramePlanTests
{
    /// <summary>
    /// The tag is set while the object spawns, before the camera component is added. No rotation is
    /// given, and the tests put what the camera should see at greater z and what it should miss at
    /// lower z.
    /// </summary>
    private static Camera MainCamera(TestWorld w, Vector3? at = null)
    {
        var o = w.Spawn("Cam", at ?? Vector3.Zero, o => o.Tag = Camera.MainTag);
        return o.AddComponent(new Camera());
    }

    /// <summary>
    /// The layer belongs to the object, not to the drawer. No material is set, so boxes share one
    /// batch until a test gives them materials of their own.
    /// </summary>
    private static MeshDrawer Box(TestWorld w, string name, Vector3 at, int layer = 0)
    {
        var o = w.Spawn(name, at, o => o.Layer = layer);
        return o.AddComponent(new MeshDrawer(Mesh.Box));
    }

    /// <summary>
    /// A new plan for each call lets a test hold an earlier result next to a later one. The pixel
    /// figures expected below rest on this 540 by 960 window.
    /// </summary>
    private static FramePlan Plan(TestWorld w)
    {
        var plan = new FramePlan();
        plan.Build(w.Engine, 540, 960);
        return plan;
    }

    [Fact]
    public void Camera_DrawsOnlyLiveVisibleRenderersOfItsLayers_NearestFirst()
    {
        using var w = new TestWorld();
        var cam = MainCamera(w);
        // Every bit but bit 3 is set, so layer 3 is the only one this camera leaves out.
        cam.DrawnLayers = ~(1 << 3);
        // Spawned before the near box, so the expected order can come only from sorting by
        // distance.
        var far = Box(w, "Far", new Vector3(0, 0, 20));
        var near = Box(w, "Near", new Vector3(0, 0, 4));
        Box(w, "Behind", new Vector3(0, 0, -6));
        Box(w, "Hidden layer", new Vector3(0, 0, 8), layer: 3);
        Box(w, "Disabled", new Vector3(0, 0, 9)).Enabled = false;
        // Switching off the whole object must work as well as switching off just the drawer, as
        // done one line above.
        Box(w, "Inactive", new Vector3(0, 0, 10)).Object.SetEnabled(false);
        w.Spawn("No mesh", new Vector3(0, 0, 5)).AddComponent(new MeshDrawer());

        var plan = Plan(w);
        var pass = Assert.Single(plan.Cameras);
        Assert.Equal(new[] { near, far }, pass.Meshes);
    }

    [Theory]
    // boxes in a row, each its own colour (12 triangles a box): how many, and where the pass splits
    [InlineData(10, -1)]   // 120 triangles: sent whole
    [InlineData(200, 99)]  // 2,400: the batch by which half are sent
    [InlineData(201, 100)]
    public void BusyPass_SplitsWhereHalfItsTrianglesAreSent(int boxes, int expected)
    {
        using var w = new TestWorld();
        MainCamera(w, new Vector3(0, 0, -1));
        // The red channel differs for each box, which keeps them all in separate batches. Even box
        // 200 stays below full red at 200/255.
        for (int i = 0; i < boxes; i++)
            Box(w, $"Box {i}", new Vector3(0, 0, 4 + i * 0.1f)).Material = new Material(new Rgba(i / 255f, 0.5f, 0.5f));

        var pass = Plan(w).Cameras[0];
        Assert.Equal(boxes, pass.Batches.Count);
        // The value is the index of the batch that brings the running total to half. With 200
        // boxes half is 1,200 triangles, reached by the 100th batch, index 99. With 201 boxes half
        // is 1,206, and 100 batches give only 1,200, so the split moves on to index 100.
        Assert.Equal(expected, pass.SplitAfterBatch);
    }

    [Fact]
    public void OneHugeBatch_IsNotSplit()
    {
        using var w = new TestWorld();
        MainCamera(w, new Vector3(0, 0, -1));
        // With no material set, all 300 boxes join one batch of 3,600 triangles. That is more than
        // the 2,400 that get split above, but there is no boundary between batches to split at.
        for (int i = 0; i < 300; i++) Box(w, $"Box {i}", new Vector3(0, 0, 4 + i * 0.1f));

        var pass = Plan(w).Cameras[0];
        Assert.Single(pass.Batches);
        Assert.Equal(-1, pass.SplitAfterBatch);
    }

    [Fact]
    public void Batches_GroupSameMeshAndMaterial_AndShadowBatchesIgnoreMaterials()
    {
        using var w = new TestWorld();
        MainCamera(w, new Vector3(0, 2, -5));
        // Without a main light that casts shadows there would be no shadow batches to check at the
        // end.
        w.Spawn("Sun", default, o => o.Transform.EulerDegrees = new Vector3(60, 0, 0)).AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard });
        var red = new Material(Rgba.Red);
        var blue = new Material(Rgba.Blue);
        var a = Box(w, "A", new Vector3(-1, 0, 4)); a.Material = red;
        var b = Box(w, "B", new Vector3(1, 0, 6)); b.Material = red;
        var c = Box(w, "C", new Vector3(0, 0, 5)); c.Material = blue;
        // Same mesh and material as A, but a different ReceiveShadows setting, which is enough to
        // need a batch of its own.
        var d = Box(w, "D", new Vector3(0, 1, 5)); d.Material = red; d.ReceiveShadows = false;
        var e = Box(w, "E", new Vector3(2, 0, 7)); e.Material = new Material(Rgba.Red); // same look, other object

        var plan = Plan(w);
        var batches = plan.Cameras[0].Batches;
        Assert.Equal(3, batches.Count);
        // Renderers keep the nearest-first order inside their batch: A, B and E stand at z 4, 6
        // and 7.
        Assert.Equal(new[] { a, b, e }, batches.Single(x => x.Material == red && x.ReceiveShadows).Renderers);
        Assert.Equal(new[] { c }, batches.Single(x => x.Material == blue).Renderers);
        Assert.Equal(new[] { d }, batches.Single(x => !x.ReceiveShadows).Renderers);
        Assert.Same(a, batches[0].Renderers[0]); // the nearest renderer's batch comes first
        var shadow = Assert.Single(plan.ShadowBatches);
        // All five boxes share a mesh, so neither their materials nor D's refusal to receive
        // shadows divides the shadow batch.
        Assert.Equal(5, shadow.Renderers.Count);

        a.Material = blue; // a swapped material moves the renderer to the other batch next frame
        plan = Plan(w);
        Assert.Equal(new[] { a, c }, plan.Cameras[0].Batches.Single(x => x.Material!.Color == Rgba.Blue).Renderers);
    }

    [Fact]
    public void Cameras_AreDrawnInDepthOrder_WithTheirViewportsInWindowPixels()
    {
        using var w = new TestWorld();
        // Created first but given the highest depth, while Back is created last with the lowest,
        // so creation order would give the wrong result. The main camera keeps its default depth,
        // which has to lie between -1 and 1.
        var ui = w.Spawn("UI").AddComponent(new Camera { Depth = 1, Orthographic = true, Clear = CameraClear.DepthOnly });
        var main = MainCamera(w);
        main.Viewport = new ViewportRect(0, 0.25f, 1, 0.5f);
        var back = w.Spawn("Back").AddComponent(new Camera { Depth = -1 });

        var plan = Plan(w);
        Assert.Equal(new[] { back, main, ui }, plan.Cameras.Select(p => p.Camera));
        // Viewport fractions are multiplied by the window: y is 0.25 × 960 = 240 and the height is
        // 0.5 × 960 = 480.
        Assert.Equal((0f, 240f, 540f, 480f), plan.Cameras[1].Rect);
        Assert.Equal(CameraClear.DepthOnly, plan.Cameras[2].Clear);
    }

    [Fact]
    public void Shadows_FollowTheSwitchAndTheMainLight_AndSkipNonCasters()
    {
        using var w = new TestWorld();
        MainCamera(w, new Vector3(0, 3, -5));
        var caster = Box(w, "Caster", new Vector3(0, 0.5f, 5));
        Box(w, "NoShadow", new Vector3(1, 0.5f, 5)).CastShadows = false;
        // CastShadows is left alone here, so only the unlit material can keep this box out of the
        // casters.
        var unlit = Box(w, "Unlit", new Vector3(-1, 0.5f, 5));
        unlit.Material = new Material(Rgba.White, lit: false);
        Assert.False(Plan(w).ShadowsOn); // no light yet

        var sun = w.Spawn("Sun", default, o => o.Transform.EulerDegrees = new Vector3(50, 0, 0))
            .AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard });
        var plan = Plan(w);
        Assert.True(plan.ShadowsOn);
        Assert.Equal(new[] { caster }, plan.ShadowCasters);

        w.Engine.RenderOptions().ShadowsEnabled = false;
        Assert.False(Plan(w).ShadowsOn);
        // The switch goes back on before the light is changed, so the last check can fail shadows
        // only through the light's own setting.
        w.Engine.RenderOptions().ShadowsEnabled = true;
        sun.Shadows = LightShadows.None;
        Assert.False(Plan(w).ShadowsOn);
    }

    [Fact]
    public void ShadowMatrix_PutsCastersInsideTheLightBox()
    {
        using var w = new TestWorld();
        MainCamera(w, new Vector3(0, 3, -5)).Transform.LookAt(new Vector3(0, 0, 10));
        w.Spawn("Sun", default, o => o.Transform.EulerDegrees = new Vector3(50, -30, 0))
            .AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard });
        var points = new[] { new Vector3(0, 0, 0), new Vector3(-5, 0, 20), new Vector3(6, 2, 10) };
        foreach (var p in points) Box(w, "Caster", p);
        var plan = Plan(w);
        // System.Numerics transforms row vectors, so the view has to stand on the left of the
        // projection.
        var m = plan.ShadowView * plan.ShadowProjection;
        foreach (var p in points)
        {
            // The points are box centres. After the division by W, each must lie within -1 to 1 on
            // all three axes to be covered by the shadow map.
            var clip = Vector4.Transform(new Vector4(p, 1), m);
            Assert.InRange(clip.X / clip.W, -1, 1);
            Assert.InRange(clip.Y / clip.W, -1, 1);
            Assert.InRange(clip.Z / clip.W, -1, 1);
        }
    }

    // A limb 0.45 m across (bounds diagonal): 831 px per metre at unit depth (60° field of view,
    // 960 px tall), 96 px per metre for an orthographic size of 5.
    [Theory]
    [InlineData(false, 5f, 1f, false)]   // about 75 px tall: the full mesh
    [InlineData(false, 10f, 1f, true)]   // about 37 px: the coarse stand-in
    [InlineData(false, 10f, 2f, false)]  // twice the size at the same distance
    [InlineData(true, 10f, 1f, true)]    // about 43 px whatever the distance
    [InlineData(true, 10f, 2f, false)]
    public void RoundMeshes_SmallOnScreen_AreDrawnWithTheirLowDetailStandIn(bool orthographic, float distance, float scale, bool low)
    {
        using var w = new TestWorld();
        MainCamera(w).Orthographic = orthographic;
        var limb = w.Spawn("Limb", new Vector3(0, 0, distance)).AddComponent(new MeshDrawer(Mesh.Capsule));
        // Doubling the scale at 10 m gives 0.9 × 831 / 10, about 75 px, the same as the single
        // size at 5 m. Size on screen therefore decides, not distance alone. In the orthographic
        // case the double size comes to about 87 px.
        limb.Transform.LocalScale = new Vector3(0.15f, 0.2f, 0.15f) * scale;
        var box = Box(w, "Far box", new Vector3(1, 0, 60)); // no stand-in: always itself

        var plan = Plan(w);
        var batches = plan.Cameras[0].Batches;
        var expected = low ? Mesh.Capsule.LowDetail! : Mesh.Capsule;
        Assert.Same(expected, batches.Single(b => b.Renderers.Contains(limb)).Mesh);
        Assert.Same(Mesh.Box, batches.Single(b => b.Renderers.Contains(box)).Mesh);
        var stats = new RenderStats();
        plan.CountInto(stats);
        Assert.Equal(expected.TriangleCount + Mesh.Box.TriangleCount, stats.Triangles);
    }

    [Theory]
    [InlineData(1f, 540, 960)]
    [InlineData(0.5f, 270, 480)]
    [InlineData(0.75f, 405, 720)]
    [InlineData(0.1f, 135, 240)] // clamped to 0.25
    [InlineData(3f, 540, 960)]   // clamped to 1
    public void RenderScale_IsClampedAndSetsTheSceneSize(float scale, int width, int height)
    {
        using var w = new TestWorld();
        MainCamera(w);
        w.Engine.RenderOptions().RenderScale = scale;
        var plan = Plan(w);
        // Both window sides are multiplied by the clamped scale: 0.1 is raised to 0.25, giving 540
        // × 0.25 = 135 and 960 × 0.25 = 240.
        Assert.Equal((width, height), (plan.SceneWidth, plan.SceneHeight));
    }

    /// <summary>
    /// The name tells apart overlays of equal order. Drawing is left empty because a plan only
    /// sorts overlays.
    /// </summary>
    private sealed class Overlay(int order, string name) : IScreenOverlay
    {
        public int Order { get; } = order;
        public string Name { get; } = name;
        public void DrawOverlay(Engine engine) { }
    }

    [Fact]
    public void Overlays_AreOrderedAscending_KeepingInsertionOrderForTies()
    {
        using var w = new TestWorld();
        w.Engine.Overlays.AddRange(new[] { new Overlay(10, "a"), new Overlay(-5, "b"), new Overlay(10, "c"), new Overlay(0, "d") });
        var plan = Plan(w);
        // By order the sequence is -5, 0, 10, 10. The two tens, a and c, must keep the order they
        // were added in, which a sort that isn't stable could turn into "bdca".
        Assert.Equal("bdac", string.Concat(plan.Overlays.Cast<Overlay>().Select(o => o.Name)));
    }

    [Fact]
    public void ShapesAndParticles_GoToTheCamerasThatDrawTheirLayer()
    {
        using var w = new TestWorld();
        var main = MainCamera(w);
        // The two cameras' masks have no layer in common, so a shape showing up in both passes, or
        // in the wrong one, would be noticed.
        main.DrawnLayers = ~(1 << LayerTable.Interface);
        var ui = w.Spawn("UI").AddComponent(new Camera { Depth = 1, DrawnLayers = 1 << LayerTable.Interface });
        var worldShape = w.Spawn("Beam").AddComponent(new LineShape());
        var uiShape = w.Spawn("Ring", default, o => o.Layer = LayerTable.Interface).AddComponent(new DiscShape());
        var screenShape = w.Spawn("Badge").AddComponent(new RectShape { Space = ShapeSpace.Screen });
        var fx = w.Spawn("Fx", new Vector3(0, 0, 5)).AddComponent(new ParticleEffect(ParticlePreset.Sparks));
        // Particles come out as frames run, so the effect gets one frame before the plan is built.
        w.Host.RunFrame();

        var plan = Plan(w);
        var mainPass = plan.Cameras.Single(p => p.Camera == main);
        var uiPass = plan.Cameras.Single(p => p.Camera == ui);
        Assert.Equal(new VectorShape[] { worldShape }, mainPass.Shapes);
        Assert.Equal(new VectorShape[] { uiShape }, uiPass.Shapes);
        // A screen-space shape is listed apart from the passes, so it must be missing from both
        // cameras' lists even though its object is on a layer the main camera draws.
        Assert.Equal(new VectorShape[] { screenShape }, plan.ScreenShapes);
        Assert.Equal(new[] { fx }, mainPass.Particles);
        Assert.Empty(uiPass.Particles);
    }
}
