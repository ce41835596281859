/*
 * Builds a fixed demonstration scene and can take pictures of it. Build and BuildBusy share
 * BuildScene, where the flag changes counts, layout and extra effects; it sets the render options,
 * then adds camera, lights, backdrop, figures, props, the hand, effects, texts and interface.
 * Motion comes from the small private components at the end, which run on the engine's frame
 * callbacks. ShowcaseDirector is spawned last and stays idle unless the environment variable names
 * a folder. Then it counts frames, stops the clock, changes a render setting per step, requests
 * captures and quits.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Showcases;

/// <summary>
/// A scene that shows everything the renderer draws: a lit low-poly yard with hard shadows,
/// humanoids whose limbs are driven by transforms, props, the hand with its beam to an outlined
/// crate, particles, texts in the scene, a gradient background and the in-world interface seen by
/// the interface camera. <see cref="BuildBusy"/> fills it like a crowded level, for measuring.
/// <para>With the environment variable <c>FLINGHAND_SHOWCASE_CAPTURE</c> set to a folder, the scene
/// freezes after a moment and writes showcase.png, showcase-noshadows.png (shadows off),
/// showcase-halfscale.png (render scale 0.5) and showcase-2x.png (a 2× capture), then quits.</para>
/// </summary>
public static class ShowcaseScene
{
    public const string CaptureFolderVariable = "FLINGHAND_SHOWCASE_CAPTURE";

    private static readonly Rgba Skin = Rgba.FromHex("#F2C7A0");
    private static readonly Rgba Ground = Rgba.FromHex("#9CCB6B");
    /// <summary>
    /// These material properties create a new Material at every read, so no two drawers share one
    /// and a change to one drawer's material stays with it. Read the property once and keep the
    /// result if sharing is wanted.
    /// </summary>
    private static Material GroundMaterial => new(Ground) { Name = "Ground" };
    private static Material PathMaterial => new(Rgba.FromHex("#D9BE86")) { Name = "Path" };
    private static Material EnemyShirt => new(Rgba.FromHex("#E0483E")) { Name = "EnemyShirt" };
    private static Material EnemyPants => new(Rgba.FromHex("#3B4A6B")) { Name = "EnemyPants" };
    private static Material SkinMaterial => new(Skin) { Name = "Skin" };
    private static Material PropMaterial => new(Rgba.White) { Name = "Prop" };
    private static Material SleeveMaterial => new(Rgba.FromHex("#3D7DDB")) { Name = "Sleeve" };
    private static Material BombMaterial => new(Rgba.FromHex("#2A2A30")) { Name = "Bomb" };

    /// <summary>
    /// The prop meshes are combined on first use and then shared by the props that show them. The
    /// bands (1.04) and the diagonal brace (1.03) are slightly larger than the box of 1, so their
    /// faces stand clear of its sides instead of coinciding with them.
    /// </summary>
    private static readonly Lazy<Mesh> Crate = new(() => Mesh.Combine("Crate",
        new MeshPart(Mesh.Box, Vector3.Zero, new Vector3(1f), Rgba.FromHex("#C98B4B")),
        new MeshPart(Mesh.Box, new Vector3(0, 0.42f, 0), new Vector3(1.04f, 0.12f, 1.04f), Rgba.FromHex("#8E5B2C")),
        new MeshPart(Mesh.Box, new Vector3(0, -0.42f, 0), new Vector3(1.04f, 0.12f, 1.04f), Rgba.FromHex("#8E5B2C")),
        new MeshPart(Mesh.Box, Vector3.Zero, MathUtil.FromEulerDegrees(0, 0, 45), new Vector3(1.25f, 0.12f, 1.03f), Rgba.FromHex("#A8703A"))));

    /// <summary>
    /// A cylinder's y scale is half its height, so 0.5 makes a barrel 1 high, centred on its
    /// origin.
    /// </summary>
    private static readonly Lazy<Mesh> Barrel = new(() => Mesh.Combine("Barrel",
        new MeshPart(Mesh.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f), Rgba.FromHex("#D9503F")),
        new MeshPart(Mesh.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.84f, 0.05f, 0.84f), Rgba.FromHex("#6B6B73")),
        new MeshPart(Mesh.Cylinder, new Vector3(0, -0.3f, 0), new Vector3(0.84f, 0.05f, 0.84f), Rgba.FromHex("#6B6B73"))));

    /// <summary>
    /// Centred on the 2.4 high wall box, so the origin must be 1.2 above the ground. The small blue
    /// panel is on the -z side, which faces the camera while the block is unturned.
    /// </summary>
    private static readonly Lazy<Mesh> Block = new(() => Mesh.Combine("Block",
        new MeshPart(Mesh.Box, Vector3.Zero, new Vector3(1.6f, 2.4f, 1.6f), Rgba.FromHex("#F1E6D0")),
        new MeshPart(Mesh.Box, new Vector3(0, 1.25f, 0), new Vector3(1.75f, 0.14f, 1.75f), Rgba.FromHex("#C96F4A")),
        new MeshPart(Mesh.Box, new Vector3(0, 0.3f, -0.8f), new Vector3(0.5f, 0.6f, 0.04f), Rgba.FromHex("#5FA3D9"))));

    /// <summary>
    /// Unlike the other props the origin is at the foot: the trunk is centred at 0.5 with half
    /// height 0.5.
    /// </summary>
    private static readonly Lazy<Mesh> Tree = new(() => Mesh.Combine("Tree",
        new MeshPart(Mesh.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.25f, 0.5f, 0.25f), Rgba.FromHex("#8A5A33")),
        new MeshPart(Mesh.Cone, new Vector3(0, 0.8f, 0), new Vector3(1.5f, 1.4f, 1.5f), Rgba.FromHex("#4E9F4A")),
        new MeshPart(Mesh.Cone, new Vector3(0, 1.5f, 0), new Vector3(1.1f, 1.1f, 1.1f), Rgba.FromHex("#5DB356"))));

    public static void Build(Engine engine) => BuildScene(engine, busy: false);

    /// <summary>A crowded level: 30 humanoids of 11 parts, 40 props, shadows, one outline, ~200 particles.</summary>
    public static void BuildBusy(Engine engine) => BuildScene(engine, busy: true);

    private static void BuildScene(Engine engine, bool busy)
    {
        // Shadows and render scale are set outright because the capture steps change them; the
        // scene thus starts from known values whatever was set before.
        var settings = engine.RenderOptions();
        settings.ShadowsEnabled = true;
        settings.RenderScale = 1f;
        settings.Ambient = new Rgba(0.36f, 0.39f, 0.5f);

        var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObj.Transform.Position = new Vector3(0, 3.4f, -6.5f);
        cameraObj.Transform.LookAt(new Vector3(0, 0.6f, 9f));
        var camera = cameraObj.AddComponent(new Camera
        {
            FieldOfView = 60, NearClip = 0.1f, FarClip = 200, ClearColor = Rgba.FromHex("#8FC8F0"),
            DrawnLayers = ~(1 << LayerTable.Interface),
        });
        engine.Spawn(cameraObj);

        Lights(engine);
        Backdrop(engine);
        GroundAndPaths(engine);

        // The fixed seed gives the same scene on every run, so pictures and measurements can be
        // compared. Figures and props draw from this one sequence in turn, so an added or removed
        // call shifts the values of everything after it.
        var rng = new Random(12345);
        int humanoids = busy ? 30 : 5;
        for (int i = 0; i < humanoids; i++)
        {
            // The busy layout is a grid of six columns: i = 13 is column 1, row 2, at x = -2.7, z
            // = 7.8. The plain one is a row from x = -2.6 to 2.6 whose depth alternates between
            // 5.5 and 7.1.
            Vector3 at = busy
                ? new Vector3(-4.5f + (i % 6) * 1.8f, 0, 3f + (i / 6) * 2.4f)
                : new Vector3(-2.6f + i * 1.3f, 0, 5.5f + (i % 2) * 1.6f);
            // Figures face the camera give or take 25 degrees; the upper bound of Next is
            // exclusive, so the yaw runs from 155 to 204. The phase of 0.7 per figure keeps them
            // from walking in step.
            var h = Humanoid(engine, $"Enemy {i}", at, MathUtil.FromEulerDegrees(0, 180 + rng.Next(-25, 25), 0), i * 0.7f);
            // In the busy scene every third figure gets a bar, 10 of 30. The fill lies between 0.3
            // and 1, so no bar looks empty.
            if (!busy || i % 3 == 0) HealthBar(engine, h, camera, 0.3f + 0.7f * (float)rng.NextDouble());
        }

        int props = busy ? 40 : 10;
        for (int i = 0; i < props; i++)
        {
            // Props alternate sides, 4 to 6.5 from the middle, which leaves the figures' area
            // free. Since the kind is i % 4, crates and blocks fall on the left, barrels and trees
            // on the right.
            float x = (i % 2 == 0 ? -1 : 1) * (4f + (float)rng.NextDouble() * 2.5f);
            float z = 1f + i * (busy ? 0.55f : 2.0f);
            var kind = i % 4;
            var mesh = kind switch { 0 => Crate.Value, 1 => Barrel.Value, 2 => Block.Value, _ => Tree.Value };
            // Lifts each mesh by the distance from its origin to its base, so it stands on y = 0.
            // A new kind needs its own height here.
            float y = kind switch { 0 => 0.5f, 1 => 0.5f, 2 => 1.2f, _ => 0 };
            Prop(engine, $"Prop {i}", mesh, new Vector3(x, y, z), MathUtil.FromEulerDegrees(0, rng.Next(0, 90), 0));
        }

        var held = HandAndBeam(engine);
        Effects(engine, busy);
        Texts(engine);
        InterfaceCamera(engine);
        ScreenStrip(engine);

        var ctl = engine.Spawn(new SceneObject("Showcase")).AddComponent(new ShowcaseDirector { Held = held });
        // The folder is set after the director was spawned; that is early enough, because it reads
        // the field anew each frame. A blank variable counts as unset and leaves the scene running
        // normally.
        var folder = Environment.GetEnvironmentVariable(CaptureFolderVariable);
        if (!string.IsNullOrWhiteSpace(folder)) ctl.CaptureFolder = folder;
    }

    private static void Lights(Engine engine)
    {
        var sun = new SceneObject("Main Light");
        sun.Transform.EulerDegrees = new Vector3(52, -35, 0);
        sun.AddComponent(new Light { IsMain = true, Color = Rgba.FromHex("#FFF1D6"), Intensity = 0.8f, Shadows = LightShadows.Hard });
        engine.Spawn(sun);
        var bounce = new SceneObject("Bounce Light");
        // Turned 185 degrees from the sun in yaw and pitched the other way, so it tints faces the
        // sun leaves dark. It is given no shadow setting, unlike the sun.
        bounce.Transform.EulerDegrees = new Vector3(-30, 150, 0);
        bounce.AddComponent(new Light { Color = Rgba.FromHex("#9DB8FF"), Intensity = 0.25f });
        engine.Spawn(bounce);
    }

    private static void Backdrop(Engine engine)
    {
        // The sky: a large polygon with a two-colour gradient far behind the yard.
        var sky = new SceneObject("BackgroundGradientPoly");
        sky.Transform.Position = new Vector3(0, 22, 90);
        sky.AddComponent(new RegularPolygonShape
        {
            Sides = 8, Radius = 75, UseGradient = true,
            GradientStart = Rgba.FromHex("#FDE7C8"), GradientEnd = Rgba.FromHex("#5FA8E8"), GradientAngle = 90,
        });
        engine.Spawn(sky);
        var haze = new SceneObject("BackgroundGradientQuad");
        // Stands 5 units nearer than the sky and has a higher sort order, so it blends over it. It
        // spans y = -4 to 10 and fades to clear at the top, which softens the horizon without a
        // visible upper edge.
        haze.Transform.Position = new Vector3(0, 3, 85);
        haze.AddComponent(new GradientQuad
        {
            Width = 240, Height = 14, SortOrder = 1,
            TopColor = new Rgba(1f, 1f, 1f, 0f), BottomColor = new Rgba(0.93f, 0.97f, 1f, 0.85f),
        });
        engine.Spawn(haze);
    }

    private static void GroundAndPaths(Engine engine)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, 0, 20);
        ground.Transform.LocalScale = new Vector3(4, 1, 6);
        ground.AddComponent(new MeshDrawer(Mesh.Plane, GroundMaterial) { CastShadows = false });
        engine.Spawn(ground);
        var path = new SceneObject("Path");
        // Raised by 0.01 because two planes at the same height would compete for the same depth
        // and flicker.
        path.Transform.Position = new Vector3(0, 0.01f, 14);
        path.Transform.LocalScale = new Vector3(0.28f, 1, 3.2f);
        path.AddComponent(new MeshDrawer(Mesh.Plane, PathMaterial) { CastShadows = false });
        engine.Spawn(path);
    }

    private static SceneObject Prop(Engine engine, string name, Mesh mesh, Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.Transform.SetWorldPose(at, rotation);
        o.AddComponent(new MeshDrawer(mesh, PropMaterial));
        return engine.Spawn(o);
    }

    /// <summary>A humanoid of 11 parts; hips and shoulders are pivots so the limbs swing.</summary>
    private static SceneObject Humanoid(Engine engine, string name, Vector3 at, Quaternion facing, float phase)
    {
        var root = new SceneObject(name);
        root.Transform.SetWorldPose(at, facing);
        Part(root, "Pelvis", Mesh.Box, new Vector3(0, 0.95f, 0), new Vector3(0.36f, 0.2f, 0.22f), EnemyPants);
        Part(root, "Torso", Mesh.Box, new Vector3(0, 1.32f, 0), new Vector3(0.44f, 0.52f, 0.26f), EnemyShirt);
        Part(root, "Head", Mesh.Sphere, new Vector3(0, 1.78f, 0), new Vector3(0.32f), SkinMaterial);
        // Starts with an empty list; the loop below registers the joints.
        var swing = root.AddComponent(new LimbSwing { Phase = phase });
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = root.CreateChild(side < 0 ? "ShoulderL" : "ShoulderR", new Vector3(side * 0.29f, 1.52f, 0));
            Part(shoulder, "UpperArm", Mesh.Capsule, new Vector3(0, -0.17f, 0), new Vector3(0.13f, 0.17f, 0.13f), EnemyShirt);
            Part(shoulder, "LowerArm", Mesh.Capsule, new Vector3(0, -0.45f, 0.02f), new Vector3(0.11f, 0.16f, 0.11f), SkinMaterial);
            var hip = root.CreateChild(side < 0 ? "HipL" : "HipR", new Vector3(side * 0.11f, 0.88f, 0));
            Part(hip, "UpperLeg", Mesh.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.15f, 0.2f, 0.15f), EnemyPants);
            Part(hip, "LowerLeg", Mesh.Capsule, new Vector3(0, -0.6f, 0), new Vector3(0.13f, 0.2f, 0.13f), EnemyPants);
            // Arm and leg of one side get opposite signs, so the left arm swings with the right
            // leg, as in walking.
            swing.Limbs.Add((shoulder.Transform, side));
            swing.Limbs.Add((hip.Transform, -side));
        }
        return engine.Spawn(root);
    }

    /// <summary>
    /// Adds a drawn child without spawning it; it belongs to its parent's tree. The scale is set on
    /// the part itself, so joints are separate unscaled children, or limbs hung from a part would
    /// be stretched with it.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshDrawer(mesh, material));
        return o;
    }

    private static void HealthBar(Engine engine, SceneObject humanoid, Camera camera, float fill)
    {
        // The bar is an object of its own and not a child of the figure, because BarAboveRenderer
        // sets its world pose each frame.
        var bar = new SceneObject("HealthBar");
        bar.AddComponent(new RectShape { Width = 0.8f, Height = 0.1f, Color = new Rgba(0.1f, 0.1f, 0.12f, 0.8f) });
        // The pivot is at the left end, 0.38 from the middle (half of 0.76), so the fill shrinks
        // toward the left: at 0.5 it ends in the centre. The bar takes the camera's rotation, so
        // -0.01 in z brings the fill in front of its backing.
        var fillObj = bar.CreateChild("Fill", new Vector3(-0.38f, 0, -0.01f));
        fillObj.AddComponent(new RectShape { Width = 0.76f * fill, Height = 0.06f, Pivot = new Vector2(0, 0.5f), Color = Rgba.FromHex("#5BE35B") });
        // The root has no drawer itself, so the first one found belongs to a body part, and that
        // part's parent is what the bar measures. A figure without any drawer would fail here.
        bar.AddComponent(new BarAboveRenderer { Target = humanoid.FindComponentDownward<MeshDrawer>()!.Object.Parent ?? humanoid, Camera = camera });
        engine.Spawn(bar);
    }

    /// <summary>The player's hand with a sleeve and fingers, and the beam to the outlined crate it holds.</summary>
    private static MeshDrawer HandAndBeam(Engine engine)
    {
        var hand = new SceneObject("Hand");
        hand.Transform.SetWorldPose(new Vector3(0.45f, 2.15f, -4.7f), MathUtil.FromEulerDegrees(-20, -8, 0));
        // The cylinder's length runs along y, so a quarter turn about x lays it along the arm.
        Part(hand, "Sleeve", Mesh.Cylinder, new Vector3(0, -0.05f, -0.5f), new Vector3(0.3f, 0.3f, 0.3f), SleeveMaterial)
            .Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
        Part(hand, "Palm", Mesh.Box, new Vector3(0, 0, -0.1f), new Vector3(0.24f, 0.09f, 0.26f), SkinMaterial);
        // Finger 1 is the pointing one: longer, further forward and straight at 90 degrees, while
        // the others are bent to 120. Their x runs from -0.09 to 0.09 in steps of 0.06.
        for (int f = 0; f < 4; f++)
        {
            var finger = Part(hand, $"Finger{f}", Mesh.Capsule, new Vector3(-0.09f + f * 0.06f, f == 1 ? 0.01f : -0.01f, f == 1 ? 0.11f : 0.06f),
                new Vector3(0.05f, f == 1 ? 0.1f : 0.065f, 0.05f), SkinMaterial);
            finger.Transform.LocalRotation = MathUtil.FromEulerDegrees(f == 1 ? 90 : 120, 0, 0);
        }
        Part(hand, "Thumb", Mesh.Capsule, new Vector3(-0.14f, 0.02f, -0.08f), new Vector3(0.06f, 0.08f, 0.06f), SkinMaterial)
            .Transform.LocalRotation = MathUtil.FromEulerDegrees(70, 0, 50);
        // Uses finger 1's x (-0.09 + 0.06 = -0.03) and lies ahead of it, so the beam seems to
        // leave the fingertip. Moving that finger means moving this point.
        var aimStart = hand.CreateChild("AimStart", new Vector3(-0.03f, 0.02f, 0.25f));
        engine.Spawn(hand);

        var crate = Prop(engine, "Held Crate", Crate.Value, new Vector3(-0.3f, 2.2f, 0.2f), MathUtil.FromEulerDegrees(15, 30, 10));
        crate.Transform.LocalScale = new Vector3(0.9f);
        crate.AddComponent(new Outline { Mode = OutlineMode.OutlineAll, Color = new Rgba(9.932f, 8.684f, 3.952f), Width = 6 });
        crate.AddComponent(new Spin { DegreesPerSecond = new Vector3(10, 35, 0) });

        var beam = new SceneObject("AimLine");
        beam.AddComponent(new LineShape
        {
            Thickness = 0.07f, Color = new Rgba(0.55f, 0.95f, 1f, 0.95f), EndColor = new Rgba(0.3f, 0.7f, 1f, 0.55f),
        });
        // The beam follows the two transforms, so it needs no end points of its own here.
        beam.AddComponent(new BeamBetween { From = aimStart.Transform, To = crate.Transform });
        engine.Spawn(beam);
        return crate.GetComponent<MeshDrawer>()!;
    }

    private static void Effects(Engine engine, bool busy)
    {
        // The delays are staggered, and at 60 frames per second they end before the first capture
        // at frame 45 (0.75 s), so these three bursts have been started by then.
        Effect(engine, "Explosion", ParticlePreset.Explosion, new Vector3(2.2f, 0.8f, 9f), 2.2f, startAfter: 0.5f);
        Effect(engine, "Coins", ParticlePreset.CoinBurst, new Vector3(-2.3f, 0.3f, 3.4f), 1.6f, startAfter: 0.3f);
        Effect(engine, "Sparks", ParticlePreset.Sparks, new Vector3(-0.3f, 2.2f, 0.2f), 0.9f, startAfter: 0.65f);
        var bomb = new SceneObject("Bomb");
        bomb.Transform.Position = new Vector3(1.3f, 0.32f, 2.6f);
        bomb.AddComponent(new MeshDrawer(Mesh.Sphere, BombMaterial));
        engine.Spawn(bomb);
        var fuse = bomb.CreateChild("Fuse", new Vector3(0, 0.42f, 0));
        fuse.AddComponent(new ParticleEffect(ParticlePreset.Fuse));
        Smoke(engine, new Vector3(-4.6f, 1.1f, 7.5f));
        if (busy)
        {
            Smoke(engine, new Vector3(4.8f, 1.1f, 11f));
            Smoke(engine, new Vector3(-4.4f, 1.1f, 15f));
            Effect(engine, "Explosion 2", ParticlePreset.Explosion, new Vector3(-2.2f, 0.6f, 12f), 1.7f);
            Smoke(engine, new Vector3(5f, 1.1f, 17f));
            Smoke(engine, new Vector3(-5f, 1.1f, 19f));
            var fuse2 = new SceneObject("Fuse 2");
            fuse2.Transform.Position = new Vector3(-1.2f, 0.7f, 8f);
            fuse2.AddComponent(new ParticleEffect(ParticlePreset.Fuse));
            engine.Spawn(fuse2);
        }
    }

    private static void Smoke(Engine engine, Vector3 at)
    {
        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = at;
        smoke.AddComponent(new ParticleEffect(ParticlePreset.Smoke));
        engine.Spawn(smoke);
    }

    private static void Effect(Engine engine, string name, ParticlePreset preset, Vector3 at, float every, float startAfter = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        // Playing on creation is turned off so that ReplayEvery alone decides when a burst starts;
        // otherwise an extra one would come before the delay. Smoke and fuses have no such timer
        // and keep the default.
        o.AddComponent(new ParticleEffect(preset) { PlayOnCreate = false });
        o.AddComponent(new ReplayEvery { Seconds = every, StartAfter = startAfter });
        engine.Spawn(o);
    }

    private static void Texts(Engine engine)
    {
        var sign = new SceneObject("Sign");
        sign.Transform.SetWorldPose(new Vector3(2.4f, 2.9f, 7f), MathUtil.FromEulerDegrees(0, -12, 0));
        sign.AddComponent(new WorldText { Text = "FLINGHAND", FontSize = 0.55f, Color = Rgba.FromHex("#2B3A67") });
        engine.Spawn(sign);
        var reward = new SceneObject("Reward");
        reward.Transform.Position = new Vector3(-2.3f, 2.2f, 3.4f);
        // Facing the camera keeps the reward readable from any angle, while the sign above keeps
        // its fixed turn in the scene.
        reward.AddComponent(new WorldText { Text = "+25", FontSize = 0.45f, Color = Rgba.FromHex("#FFD23F"), FacingCamera = true });
        engine.Spawn(reward);
    }

    /// <summary>The in-world interface: an orthographic camera (size 10) drawing the UI layer over the scene.</summary>
    private static void InterfaceCamera(Engine engine)
    {
        // Places the interface 200 above the yard, so its objects do not mingle with the scene's.
        var origin = new Vector3(0, 200, 0);
        var ui = new SceneObject("UI Camera") { Tag = Camera.InterfaceTag };
        ui.Transform.Position = origin;
        ui.AddComponent(new Camera
        {
            Orthographic = true, OrthographicHalfHeight = 10, NearClip = 0.3f, FarClip = 50, Depth = 1,
            Clear = CameraClear.DepthOnly, DrawnLayers = 1 << LayerTable.Interface,
        });
        engine.Spawn(ui);

        SceneObject UiObject(string name, Vector3 local)
        {
            var o = new SceneObject(name) { Layer = LayerTable.Interface };
            // Callers give positions relative to the middle of the view, where y runs from -10 to
            // 10. The extra 10 in z puts them between the camera's clip planes, so (0, 7.9, 0)
            // becomes (0, 207.9, 10), and a slightly negative z lies in front.
            o.Transform.Position = origin + local + new Vector3(0, 0, 10);
            return o;
        }

        // Level progress bar at the top.
        var barBack = UiObject("ProgressBack", new Vector3(0, 7.9f, 0));
        barBack.AddComponent(new RectShape { Width = 5, Height = 0.42f, Color = new Rgba(0, 0, 0, 0.35f) });
        engine.Spawn(barBack);
        // The fill's full width is 4.9 inside a back of 5, leaving 0.05 at each end. It starts at
        // -2.45, half of 4.9, and grows to the right from its left pivot; 0.62 gives about 3.04.
        var bar = UiObject("ProgressFill", new Vector3(-2.45f, 7.9f, -0.01f));
        bar.AddComponent(new RectShape { Width = 4.9f * 0.62f, Height = 0.32f, Pivot = new Vector2(0, 0.5f), Color = Rgba.FromHex("#FFD23F") });
        engine.Spawn(bar);
        var level = UiObject("LevelText", new Vector3(0, 8.75f, 0));
        level.AddComponent(new WorldText { Text = "LEVEL 3", FontSize = 0.7f, Color = Rgba.White });
        engine.Spawn(level);

        // A win-count ring with a tinted group.
        var group = UiObject("RingGroup", new Vector3(-4.3f, 6.3f, 0));
        group.AddComponent(new ShapeGroup { Tint = new Rgba(1, 1, 1, 0.95f) });
        var back = group.CreateChild("RingBack");
        back.AddComponent(new DiscShape { Radius = 0.8f, InnerRadius = 0.58f, Color = new Rgba(0, 0, 0, 0.35f) });
        var ring = group.CreateChild("Ring", new Vector3(0, 0, -0.01f));
        // Shows 0.7 of a full ring: the sweep starts at 90 degrees and goes down by 252 to -162.
        ring.AddComponent(new DiscShape { Radius = 0.8f, InnerRadius = 0.58f, StartAngle = 90, EndAngle = 90 - 360 * 0.7f, Color = Rgba.FromHex("#6BE0FF") });
        var dot = group.CreateChild("Centre", new Vector3(0, 0, -0.01f));
        dot.AddComponent(new RegularPolygonShape { Sides = 5, Radius = 0.36f, UseGradient = true, GradientStart = Rgba.FromHex("#FF8A3D"), GradientEnd = Rgba.FromHex("#FFE15C") });
        // UiObject puts the layer on the group's root; this extends it to the children, so it has
        // to follow their creation. A child left on another layer would be missed by the interface
        // camera.
        OnLayer(group, LayerTable.Interface);
        engine.Spawn(group);

        // A coin counter.
        var coin = UiObject("CoinIcon", new Vector3(3.2f, 6.3f, 0));
        coin.AddComponent(new DiscShape { Radius = 0.38f, Color = Rgba.FromHex("#FFC629") });
        coin.CreateChild("Shine", new Vector3(0, 0, -0.01f)).AddComponent(new DiscShape { Radius = 0.26f, InnerRadius = 0.18f, Color = Rgba.FromHex("#FFE58A") });
        OnLayer(coin, LayerTable.Interface);
        engine.Spawn(coin);
        var coins = UiObject("CoinText", new Vector3(4.4f, 6.3f, 0));
        coins.AddComponent(new WorldText { Text = "1250", FontSize = 0.55f, Color = Rgba.White });
        engine.Spawn(coins);
    }

    private static void OnLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }

    /// <summary>A pause button drawn in screen space (pixels from the bottom-left corner).</summary>
    private static void ScreenStrip(Engine engine)
    {
        var button = new SceneObject("PauseButton");
        // Positions here are pixels, with y counted from the bottom, so the centre is 46 below the
        // top edge. With a radius of 26 that leaves a margin of 20. The height is read once, when
        // the scene is built.
        button.Transform.Position = new Vector3(46, engine.Screen.Height - 46, 0);
        button.AddComponent(new DiscShape { Space = ShapeSpace.Screen, Radius = 26, Color = new Rgba(0.08f, 0.12f, 0.28f, 0.55f) });
        // The rim lies over the disc and the bars over both, by sort orders 1 and 2 rather than by
        // depth.
        button.AddComponent(new DiscShape { Space = ShapeSpace.Screen, Radius = 26, InnerRadius = 22, Color = new Rgba(1, 1, 1, 0.9f), SortOrder = 1 });
        // Two bars 6 wide, centred at -6 and 6, leave a gap of 6 between them.
        foreach (var x in new[] { -6f, 6f })
            button.CreateChild("Bar", new Vector3(x, 0, 0)).AddComponent(new RectShape
            {
                Space = ShapeSpace.Screen, Width = 6, Height = 20, Color = Rgba.White, SortOrder = 2,
            });
        engine.Spawn(button);
    }

    // ---- small behaviours of the showcase ----

    private sealed class LimbSwing : Component
    {
        /// <summary>
        /// Pairs a joint with its swing direction, 1 or -1; Humanoid fills the list.
        /// </summary>
        public readonly List<(Transform limb, float sign)> Limbs = new();
        public float Phase;

        protected override void OnFrame()
        {
            // Swings 28 degrees to either side, once in 2π / 5, about 1.26 seconds. The angle
            // comes from the clock's time and not from a running sum, so it cannot drift.
            float a = MathF.Sin((float)Engine.Clock.Time * 5f + Phase) * 28f;
            // Replaces the joint's local rotation completely, so any other rotation given to a
            // joint would be lost.
            foreach (var (limb, sign) in Limbs) limb.LocalRotation = MathUtil.FromEulerDegrees(a * sign, 0, 0);
        }
    }

    private sealed class Spin : Component
    {
        public Vector3 DegreesPerSecond;
        /// <summary>
        /// Scaling by the frame's duration keeps the speed the same at any frame rate, and a
        /// stopped clock stops the turning.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(DegreesPerSecond * Engine.Clock.FrameDeltaTime);
    }

    private sealed class ReplayEvery : Component
    {
        public float Seconds = 2;
        public float StartAfter;
        /// <summary>
        /// A negative value means the delay has not been loaded yet.
        /// </summary>
        private float _left = -1;
        protected override void OnFrame()
        {
            // With a delay of 0.5 and an interval of 2.2, the first frame loads 0.5, the burst
            // plays once that has run out, and the count restarts at 2.2. It is reset whenever it
            // reaches zero or less, so the delay is loaded once. A delay of 0 plays on the first
            // frame.
            if (_left < 0) _left = StartAfter;
            _left -= Engine.Clock.FrameDeltaTime;
            if (_left > 0) return;
            _left = Seconds;
            GetComponent<ParticleEffect>()?.Play();
        }
    }

    private sealed class BeamBetween : Component
    {
        public Transform From = null!;
        public Transform To = null!;
        protected override void OnAfterFrame()
        {
            // Runs after the frame's updates, so the beam uses positions that have already moved.
            // The line must be on the same object as this component.
            var line = GetComponent<LineShape>()!;
            line.Start = From.Position;
            line.End = To.Position;
        }
    }

    /// <summary>Keeps a bar over a renderer's bounds, turned to the camera (health bars).</summary>
    private sealed class BarAboveRenderer : Component
    {
        public SceneObject Target = null!;
        public Camera Camera = null!;
        /// <summary>
        /// Filled once on first use and then reused, so parts added to the target later are not
        /// measured.
        /// </summary>
        private readonly List<MeshDrawer> _parts = new();

        protected override void OnAfterFrame()
        {
            if (_parts.Count == 0) Target.CollectDownward(_parts); // the rig's parts never change
            // A target without drawers leaves the bar where it is, and the search is repeated next
            // frame.
            if (_parts.Count == 0) return;
            var b = _parts[0].Bounds;
            // Joins the boxes of the parts, starting from the first one because an empty box at
            // the origin would stretch the result. It is redone each frame since swinging limbs
            // change the bounds.
            for (int i = 1; i < _parts.Count; i++) b = b.Including(_parts[i].Bounds);
            // Sits 0.3 above the highest point and copies the camera's rotation, so the bar stays
            // parallel to the picture.
            Transform.SetWorldPose(new Vector3(b.Center.X, b.Max.Y + 0.3f, b.Center.Z), Camera.Transform.Rotation);
        }
    }

    /// <summary>Frames of the capture sequence and the quit after it.</summary>
    private sealed class ShowcaseDirector : Component
    {
        /// <summary>
        /// Frames to wait before the first picture, giving the scene time to get moving.
        /// </summary>
        private const int FirstCaptureFrame = 45;
        public string? CaptureFolder;
        public MeshDrawer Held = null!;
        private int _frame;

        protected override void OnFrame()
        {
            // Without a folder nothing is counted or changed, so the normal showcase runs on.
            if (CaptureFolder == null) return;
            _frame++;
            var settings = Engine.RenderOptions();
            int step = _frame - FirstCaptureFrame;
            if (step < 0) return;
            if (step == 0) Engine.Clock.TimeScale = 0; // freeze motion so the pictures differ only by the setting
            // One step per frame, from frame 45 to 49. A setting is changed in the same frame as
            // its capture is requested, and the next step puts it back before changing another, so
            // the order of the cases matters.
            switch (step)
            {
                case 0: Capture("showcase.png", 1); break;
                case 1: settings.ShadowsEnabled = false; Capture("showcase-noshadows.png", 1); break;
                case 2: settings.ShadowsEnabled = true; settings.RenderScale = 0.5f; Capture("showcase-halfscale.png", 1); break;
                // Render scale returns to 1 here, so the larger picture comes from the capture
                // scale of 2 alone.
                case 3: settings.RenderScale = 1f; Capture("showcase-2x.png", 2); break;
                case 4:
                    // Shadows and render scale are back at their starting values, so the figures
                    // describe the normal scene. Quitting has a step of its own, one frame after
                    // the last request.
                    var s = Engine.RenderStats();
                    Engine.Log.Info($"showcase: {s.DrawCalls} draw calls, {s.MeshesDrawn} meshes, {s.ShadowCastersDrawn} shadow casters, {s.ParticlesDrawn} particles, {s.Triangles} triangles");
                    Engine.Quit();
                    break;
            }
        }

        private void Capture(string name, int scale)
        {
            // A missing service or a refused request is logged and the sequence goes on, so the
            // run still reaches its quit. The folder is not null here because OnFrame returns
            // early without one.
            var capture = Engine.Services.Get<IScreenCapture>();
            var path = Path.Combine(CaptureFolder!, name);
            if (capture == null) Engine.Log.Warning("showcase: no screen capture service");
            else if (!capture.Request(path, scale, out var error)) Engine.Log.Warning($"showcase: capture refused: {error}");
        }
    }
}
