/*
 * Assembles the main game scene in code: objects are created, given components, wired together by
 * direct references and spawned. Build sets the order: layer names and services, lights and
 * ground, the interface camera, the player rig, the screens, and last the controller, which
 * receives references to the pieces made before it. BuildInterfaceCamera and BuildPlayer pass
 * their parts back through out parameters for that purpose, and BuildPlayer calls BuildHand for
 * the hand and its beam. The two cameras divide the layers between them, and the interface objects
 * made here stand around x = 1000, far from the play area.
 */
using FlingHand.Game.Core.Sound;
using FlingHand.Game.UI.Layout;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Visuals;
using FlingHand.Game.Visuals.Cameras;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Tuning;

namespace FlingHand.Game.Content;

/// <summary>
/// Builds the scene "Main": cameras (main and "UICamera"), lights, the ground tagged "Ground", the
/// background gradient, the player rig with the hand, its beam and the "Player" trigger, and the
/// <see cref="MainScene"/> controller that creates the level.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>
    /// Neither the player root nor the camera rig is given a position of its own, so these points,
    /// used as local offsets in BuildPlayer, are world positions as well.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 2.6f, -5.5f);
    public static readonly Vector3 CameraLookAt = new(0, 1.1f, 8f);
    public static readonly Vector3 HandPivot = new(0.32f, 1.98f, -4.15f);
    /// <summary>
    /// How far ahead of the hand a held body floats, measured along the hand's aim with HandTurn
    /// cancelled out; see BuildHand.
    /// </summary>
    public const float FloatDistance = 3.4f;

    public static void Build(Engine engine)
    {
        var content = GameSession.Of(engine).Content;
        GameTags.NameLayers(engine);
        CoreObjects.SpawnServices(engine, content.Equip);
        SpawnSoundManager(engine);

        var sun = new SceneObject("MainLight");
        sun.Transform.LocalEulerDegrees = new Vector3(52, -35, 0);
        var mainLight = sun.AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard, Intensity = 1f });
        engine.Spawn(sun);
        var bounce = new SceneObject("BounceLight");
        bounce.Transform.LocalEulerDegrees = new Vector3(-25, 150, 0);
        var bounceLight = bounce.AddComponent(new Light { Intensity = 0.45f });
        engine.Spawn(bounce);

        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. Along z it covers 13 ±
        // 23, from -10 to 36. The collider keeps size one and takes its extent from the object's
        // scale, as the mesh does, so the two stay in step.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 13f);
        ground.AddComponent(new BoxCollider { Size = Vector3.One });
        ground.AddComponent(new MeshDrawer(Mesh.Box, new Material(new Rgba(0.55f, 0.78f, 0.42f)) { Name = "Ground" }));
        ground.Transform.LocalScale = new Vector3(14f, 1f, 46f);
        engine.Spawn(ground);

        var ui = BuildInterfaceCamera(engine, out var uiCamera);
        var rig = BuildPlayer(engine, out var player, out var gun, out var cameraRig);

        var screens = GameScreens.Build(engine);
        var chestScreen = ChestScreenLayout.Build(engine);

        var controllerObject = new SceneObject("MainScene");
        // The references are filled in before the object is spawned below, so whatever spawning
        // sets off finds them in place.
        var controller = controllerObject.AddComponent(new MainScene
        {
            waterPrefab = Water(),
            UICamera = uiCamera,
            playerGravityPointer = gun,
            cameraRig = cameraRig,
            player = player,
            MainLight = mainLight,
            BounceLight = bounceLight,
            MainUiRoot = screens,
            ChestScreenPrefab = chestScreen,
            debugInfo = Tools.Debug.DebugInfo.CreateOverlay(engine),
            smallBombPrefab = content.Templates.Find(Templates.ItemTemplates.SmallBomb),
        });
        GC.KeepAlive(ui);
        GC.KeepAlive(rig);
        engine.Spawn(controllerObject);
        GC.KeepAlive(controller);
    }

    internal static void SpawnSoundManager(Engine engine)
    {
        // A manager that already exists is kept, so building a scene again does not add a second
        // one.
        if (SoundManger.IsInstantiated()) return;
        var sounds = GameSounds.Shared;
        var obj = new SceneObject(nameof(SoundManger));
        // Each kind of sound gets its own player, so music (0.45) and selection sounds (0.7) can
        // have volumes of their own.
        var bgm = obj.CreateChild("Music").AddComponent(new SoundPlayer { Volume = 0.45f });
        var fx = obj.CreateChild("Effects").AddComponent(new SoundPlayer());
        var select = obj.CreateChild("Select").AddComponent(new SoundPlayer { Volume = 0.7f });
        var impacts = obj.CreateChild("Impacts").AddComponent(new SoundPlayer());
        obj.AddComponent(new SoundManger
        {
            bgmSource = bgm, audio = fx, selectSource = select, impactSource = impacts,
            bgm = sounds.Bgm, click = sounds.Click, boom = sounds.Boom, release = sounds.Release, select = sounds.Select,
            hit = sounds.Hit,
        });
        engine.Spawn(obj);
    }

    internal static SceneObject BuildInterfaceCamera(Engine engine, out Camera camera)
    {
        var root = new SceneObject("UICamera") { Tag = GameTags.UICamera, Layer = LayerTable.Interface };
        root.Transform.LocalPosition = new Vector3(1000f, 0f, -10f);
        // Clearing depth alone leaves the main camera's picture underneath. The layer mask is the
        // exact complement of the main camera's in BuildPlayer, so an object is drawn by one of
        // the two, never both; changing one mask means changing the other.
        camera = root.AddComponent(new Camera
        {
            Orthographic = true, OrthographicHalfHeight = 10f, Clear = CameraClear.DepthOnly, Depth = 1,
            DrawnLayers = 1 << LayerTable.Interface, NearClip = 0.1f, FarClip = 40f,
        });
        engine.Spawn(root);

        // Four quick taps in the top-left corner open the debug menu. It stays in the very corner,
        // clear of the settings and restart buttons: taps on those must not count towards it.
        var secret = new SceneObject("SecretDebugButton") { Layer = LayerTable.Interface };
        // The camera shows 10 units up and, in a 9:16 window, 10 × 9 / 16 = 5.625 to the side.
        // Taking off 0.5 and 0.525 gives 9.5 and 5.1, the same insets the anchor below is given.
        secret.Transform.LocalPosition = new Vector3(1000f - 5.1f, 9.5f, 0f);
        secret.AddComponent(new FlatRectCollider { Size = new Vector2(1f, 1f) });
        secret.AddComponent(new SecretDebugButton());
        // Pinned to the corner, so a wide window does not leave it in the middle of the title.
        secret.AddComponent(new ScreenAnchor { viewCamera = camera, top = 0.5f, left = 0.525f });
        engine.Spawn(secret);
        return root;
    }

    /// <param name="attackable">False: no "Player" trigger, so enemies never reach the hand to strike it (the basket challenge).</param>
    internal static SceneObject BuildPlayer(Engine engine, out Player player, out GravityGunPointer gun, out Transform cameraRig, bool attackable = true)
    {
        var root = new SceneObject("Player");
        var tuning = GameTuning.Of(engine);
        player = root.AddComponent(new Player { health = tuning.Player.Health });

        // The shake sits on the rig and the lean on the camera beneath it, so the two work on
        // different transforms and do not overwrite each other.
        var rigObject = root.CreateChild("CameraRig");
        rigObject.AddComponent<CameraShake>();
        cameraRig = rigObject.Transform;
        var camObject = rigObject.CreateChild("Main Camera", CameraPosition);
        camObject.Tag = Camera.MainTag;
        camObject.Transform.LookAt(CameraLookAt);
        // Leaves out the interface layer, which the other camera draws.
        camObject.AddComponent(new Camera { FieldOfView = 54f, NearClip = 0.05f, FarClip = 400f, DrawnLayers = ~(1 << LayerTable.Interface) });
        // Outside the rig, so a shake moves the camera but not the point it leans toward.
        var lookTarget = root.CreateChild("CameraLookTarget", CameraLookAt);
        camObject.AddComponent(new SlightlyLookCamera { Target = lookTarget.Transform });

        // As a child of the camera the backdrop moves with it. At 150 it lies within the far clip
        // of 400, behind the level, and the low sort order places it before other shapes.
        var background = camObject.CreateChild("Background", new Vector3(0, 0, 150f));
        background.AddComponent(new RegularPolygonShape { Sides = 48, Radius = 140f, UseGradient = true, GradientAngle = 90f, SortOrder = -100 });
        background.AddComponent(new BackgroundGradientPoly());
        background.AddComponent(new BackgroundCoversView());

        // Placed 0.2 ahead, just beyond the near clip of 0.05, so it lies in front of the scene.
        // It starts disabled, and the player holds its transform.
        var damage = camObject.CreateChild("DamageIndicator", new Vector3(0, 0, 0.2f));
        damage.AddComponent(new RectShape { Width = 0.4f, Height = 0.4f, Color = new Rgba(0.9f, 0.05f, 0.05f, 0.35f), AlwaysOnTop = true, SortOrder = 50 });
        damage.SetEnabled(false);
        player.damageIndicator = damage.Transform;

        // Around the player's body, behind the hold point, so a held body is never "at" the player.
        if (attackable)
        {
            // The box reaches from z = -5.5 to -3.9, while the hold point lies near -4.15 + 3.4 =
            // -0.75, well in front of it. Raising the depth or lowering FloatDistance narrows that
            // gap.
            var trigger = root.CreateChild("PlayerTrigger", new Vector3(0, 1.2f, -4.7f));
            trigger.Tag = GameTags.Player;
            trigger.AddComponent(new BoxCollider { Size = new Vector3(7f, 2.6f, 1.6f), IsTrigger = true });
        }

        // In view at the lower left, above the small-bomb button: the item and the bombs bought are seen and grabbed there.
        var itemSpawn = root.CreateChild("playerItemSpawn", new Vector3(-0.6f, 1.75f, -1.9f));
        player.playerItemSpawn = itemSpawn.Transform;

        // The hand is built and tuned under the root before the root is spawned, so the rig enters
        // the engine as one finished tree.
        gun = BuildHand(engine, root, HandPivot);
        gun.LaunchSpeed = tuning.Hand.LaunchSpeed;
        player.gravityGun = gun;
        engine.Spawn(root);
        return root;
    }

    /// <summary>
    /// Builds the hand as a tree: handRoot carries the animator and the gun, LookAt holds the aim,
    /// and the model and the float point hang below LookAt.
    /// </summary>
    private static GravityGunPointer BuildHand(Engine engine, SceneObject parent, Vector3 pivot)
    {
        var handRoot = parent.CreateChild("Hand", pivot);
        var gun = new GravityGunPointer();
        var turn = MathUtil.FromEulerDegrees(GravityGunPointer.HandTurn);
        // LookAt's rotation has HandTurn multiplied in at its right. Its children start with the
        // inverse, and turn * unturn cancels, so they face along the plain aim direction. Changing
        // one side without the other would tilt both model and float point.
        var unturn = Quaternion.Inverse(turn);

        var lookAt = handRoot.CreateChild("LookAt");
        lookAt.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.05f, 0.02f, 1f), Vector3.UnitY) * turn;

        var hand = lookAt.CreateChild("hand");
        hand.Transform.LocalRotation = unturn;
        // A cartoon hand, large enough to read at the bottom of a phone-shaped screen.
        hand.Transform.LocalScale = new Vector3(2.1f);
        HandModel.Build(hand, gun);

        var glow = new Material(new Rgba(1f, 0.92f, 0.45f), lit: false) { Name = "Charge" };
        var charge = Parts.Child(hand, "ChargeFX", new Vector3(-0.029f, 0, 0.2f));
        Parts.Visual(charge, "Glow", Mesh.Sphere, glow, Vector3.Zero, new Vector3(0.25f));
        charge.SetEnabled(false);
        gun.chargeFX = charge.Transform;

        var floatPoint = lookAt.CreateChild("FloatPoint");
        // The offset is written in aim axes (0.15 up, FloatDistance ahead) and converted into
        // LookAt's turned axes. The half turn on the next line makes the point face back toward
        // the player.
        floatPoint.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0.15f, FloatDistance), unturn);
        floatPoint.Transform.LocalRotation = unturn * MathUtil.AngleAxis(180f, Vector3.UnitY);

        // The beam and its end glow hang from handRoot, not from LookAt, so turning the aim does
        // not drag them along.
        var beam = handRoot.CreateChild("AimLine");
        var line = beam.AddComponent(new LineShape
        {
            Thickness = 0.022f, Color = new Rgba(0.55f, 0.95f, 1f, 0.95f), EndColor = new Rgba(1f, 1f, 1f, 0.6f), SortOrder = 10,
        });
        var end = handRoot.CreateChild("EndTarget");
        Parts.Visual(end, "Glow", Mesh.Sphere, new Material(new Rgba(0.7f, 0.98f, 1f), lit: false) { Name = "BeamEnd" }, Vector3.Zero, new Vector3(0.12f));

        var animator = handRoot.AddComponent(new AnimationController());
        animator.Rig = hand.Transform;
        animator.Graph = HandAnimations.For(engine);

        gun.animator = animator;
        gun.AimLine = line;
        gun.EndTarget = end.Transform;
        gun.FloatPoint = floatPoint.Transform;
        gun.LookAt = lookAt.Transform;
        gun.handPos = Parts.Child(hand, "handPos", Vector3.Zero).Transform;
        gun.handPos.Owner.SetEnabled(false);
        gun.ExplosionPrefab = Core.GameSession.Of(engine).Content.Templates.Find(HazardTemplates.Explosion);
        // Added after its fields are filled, so the gun joins the object with its references
        // complete.
        handRoot.AddComponent(gun);
        return gun;
    }

    /// <summary>Water around the level's floor, gently rising and falling.</summary>
    private static ObjectTemplate Water() => new("Water", _ =>
    {
        // This body runs when the template makes an instance, not when Water() is called. The
        // surface lies 0.4 below the top of the ground, far more than the 0.08 it moves, so the
        // ground hides it except beyond its edges.
        var water = new SceneObject("Water");
        water.Transform.LocalPosition = new Vector3(0, -0.4f, 20f);
        water.AddComponent(new SineMove { duration = 4f, values = new Vector3(0, 0.08f, 0) });
        Parts.Visual(water, "Surface", Mesh.Plane, Palette.Water, Vector3.Zero, new Vector3(16f, 1f, 16f));
        return water;
    });
}
