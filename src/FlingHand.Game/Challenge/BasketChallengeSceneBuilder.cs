/*
 * Assembles the whole scene in code, in one pass of Build. Services come first because the game
 * manager they return supplies the theme that colours the lights, backdrop and level. The level
 * object then gathers the basket, its trigger, the spawners and the first enemies, while the HUD
 * and result panel go on two canvases of their own. The controller component is handed references
 * to these parts, and the level, canvases and controller are spawned only after that wiring is
 * done. From then on play is driven by the controller and the level, not by this class.
 */
using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Locale;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Layout;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Challenge;

/// <summary>
/// Builds the scene "BasketChallenge": the main scene's cameras, light and hand (without the trigger
/// enemies strike at: only the clock ends a play), a court with the basket, two spawners that keep
/// enemies coming, the challenge HUD and result panel, and the <see cref="BasketChallengeScene"/>.
/// </summary>
public static class BasketChallengeSceneBuilder
{
    /// <summary>Enemies each spawner brings: more than anyone throws before the clock runs out.</summary>
    public const int EnemiesPerSpawner = 80;

    /// <summary>Enemies standing at once; the spawners wait while more are.</summary>
    public const int MaxStanding = 5;

    /// <summary>
    /// One spawner is made per entry, and its index sets its name and start delay, so adding a
    /// point also adds another 80 enemies and a later start. Positions are local to the level's
    /// object.
    /// </summary>
    public static readonly ImmutableArray<Vector3> SpawnPoints = [new(-2.7f, 0.9f, 10.5f), new(2.7f, 0.9f, 10.5f)];

    /// <summary>Enemies standing ready when play starts, so the first grab needs no wait.</summary>
    public static readonly ImmutableArray<Vector3> FirstEnemies = [new(-1.6f, 0.9f, 3.6f), new(1.7f, 0.9f, 4.4f)];

    public static void Build(Engine engine)
    {
        var session = GameSession.Of(engine);
        var content = session.Content;
        var texts = GameTexts.Of(engine);
        GameTags.NameLayers(engine);
        var gm = CoreObjects.SpawnServices(engine, content.Equip);
        MainSceneBuilder.SpawnSoundManager(engine);
        var ads = GameScreens.EnsureFacade(engine);
        // May be null: the lights then use the fixed colours below and the backdrop keeps its own.
        var theme = gm.defaultTheme;

        var sun = new SceneObject("MainLight");
        sun.Transform.LocalEulerDegrees = new Vector3(52, -35, 0);
        sun.AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard, Intensity = 1f, Color = theme?.MainLightColor ?? Rgba.White });
        engine.Spawn(sun);
        var bounce = new SceneObject("BounceLight");
        bounce.Transform.LocalEulerDegrees = new Vector3(-25, 150, 0);
        bounce.AddComponent(new Light { Intensity = 0.45f, Color = theme?.BounceLightColor ?? new Rgba(0.6f, 0.6f, 0.7f) });
        engine.Spawn(bounce);

        // The box is 1 high and centred at y -0.5, so its top lies at y 0, the height the court
        // lines rely on. It spans x -7 to 7 and z -10 to 36. The collider keeps size one because
        // the object's scale stretches it along with the mesh.
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 13f);
        ground.Transform.LocalScale = new Vector3(14f, 1f, 46f);
        ground.AddComponent(new BoxCollider { Size = Vector3.One });
        ground.AddComponent(new MeshDrawer(Mesh.Box, new Material(new Rgba(0.86f, 0.55f, 0.32f)) { Name = "Court" }));
        engine.Spawn(ground);
        engine.Spawn(CourtLines());

        MainSceneBuilder.BuildInterfaceCamera(engine, out var uiCamera);
        MainSceneBuilder.BuildPlayer(engine, out var player, out var gun, out var cameraRig, attackable: false);
        if (theme != null) cameraRig.Owner.FindComponentDownward<BackgroundGradientPoly>(true)?.SetColors(theme.backColorTop, theme.backColorBottom);

        var levelObject = new SceneObject("BasketChallengeLevel");
        var level = levelObject.AddComponent(new BasketChallengeLevel { LevelName = "BasketChallenge", theme = theme });
        // Must sit on the level's own object: the level looks for its opening among that object's
        // sphere colliders and takes the first that is a trigger. On a child it would not be
        // found, and no basket would count.
        levelObject.AddComponent(new SphereCollider { Center = BasketModel.OpeningCentre, Radius = BasketModel.OpeningRadius, IsTrigger = true });
        level.net = BasketModel.Build(levelObject);
        var fx = levelObject.CreateChild("ScoreFX", BasketModel.RimCentre);
        // Two presets are joined into one effect so that a single Play starts both. It stays still
        // until a basket, when the level moves it to the opening's centre and restarts it.
        level.scoreFX = fx.AddComponent(new ParticleEffect(
            ParticlePresets.Create(ParticlePreset.Sparks).Concat(ParticlePresets.Create(ParticlePreset.CoinBurst)).ToArray()) { PlayOnCreate = false, Scale = 1.6f });
        level.basketSound = levelObject.CreateChild("BasketSound").AddComponent(new SoundPlayer { Volume = 0.9f });
        // The clip is held by the level, which gives it to the player each time a basket counts.
        level.basketClip = ChallengeSounds.Basket(engine);

        // When the template is missing, the spawners are still made with a null prefab and the
        // standing enemies are left out.
        var enemy = content.Templates.Find("Enemy");
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            // Spawners must be under the level's object, because the controller searches downward
            // from the level and activates them when play starts. Start delays are 0 and 0.85,
            // half the spawnRate value, so the two do not begin together.
            var spawner = levelObject.CreateChild("EnemySpawner" + i, SpawnPoints[i]);
            spawner.Transform.LocalRotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
            spawner.AddComponent(new EnemySpawner
            {
                enemyPrefab = enemy, count = EnemiesPerSpawner, maxAliveEnemies = MaxStanding, spawnRate = 1.7f,
                startDelay = i * 0.85f, runSpeed = 0.55f,
            });
        }
        if (enemy != null)
            foreach (var at in FirstEnemies)
            {
                // Built directly, not by a spawner, so they stand there before play starts.
                // Parenting them to the level puts them in its count of living enemies, which
                // takes up places under the cap of five. The pose is set first and kept as local,
                // so each point is read relative to the level.
                var standing = enemy.Build(engine);
                standing.Transform.LocalPosition = at;
                standing.Transform.LocalRotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
                if (standing.GetComponent<Enemy>() is { } e) e.runSpeed = 0.35f;
                standing.Transform.SetParent(levelObject.Transform, keepWorldPose: false);
            }

        var canvas = UiKit.CanvasRoot("Canvas", 0).Object;
        canvas.AddComponent<MainUI>();
        var hud = ChallengeLayout.BuildHud(canvas, texts);
        var timerObject = hud.Root.CreateChild("Timer");
        var timer = timerObject.AddComponent<TimerUI>();
        // A canvas apart from the HUD's, so the result panel can still appear when the controller
        // has switched the HUD root off.
        var ends = UiKit.CanvasRoot("ChallengeEnd", ChallengeLayout.ResultSortOrder).Object;
        var result = ChallengeLayout.BuildResult(ends, texts, out var resultTitle);
        // The panel is given the level itself, while its score text is written by the controller,
        // which receives it below as scoreTextEnd.
        result.basketLevel = level;
        var popup = hud.Root.AddComponent(new BasketPopup { level = level, popup = hud.Popup, score = hud.Score });

        // The controller skips references that are null, so one forgotten here shows up as a
        // missing text or panel rather than an error.
        var controllerObject = new SceneObject("BasketChallengeScene");
        var controller = controllerObject.AddComponent(new BasketChallengeScene
        {
            UICamera = uiCamera,
            playerGravityPointer = gun,
            cameraRig = cameraRig,
            player = player,
            basketLevel = level,
            scoreText = hud.Score,
            scoreTextEnd = result.m_curScorceText,
            netCloth = level.net,
            bestText = hud.Best,
            bestIcon = hud.BestIcon.Transform,
            mainUI = hud.Root.Transform,
            newBest = hud.NewBest.Transform,
            timer = timer,
            clockText = hud.Clock,
            clockBar = hud.ClockBar,
            resultPanel = result.Object,
            resultTitle = resultTitle,
            startHint = hud.StartHint,
            debugInfo = Tools.Debug.DebugInfo.CreateOverlay(engine),
        });

        // Spawned last, with every reference already set, and the controller after the level and
        // canvases it works on.
        engine.Spawn(levelObject);
        engine.Spawn(canvas);
        engine.Spawn(ends);
        engine.Spawn(controllerObject);
        GC.KeepAlive(popup);
        GC.KeepAlive(controller);
        GC.KeepAlive(ads);
    }

    /// <summary>White lines on the court: the key under the basket and a free-throw circle.</summary>
    private static SceneObject CourtLines()
    {
        var root = new SceneObject("CourtLines");
        var white = new Material(new Rgba(0.98f, 0.96f, 0.9f)) { Name = "CourtLine" };
        // Strips are 0.01 thick and centred at y 0.005, so they rest on the ground's top at y 0
        // and rise just above it, where the two surfaces cannot flicker through each other.
        var baseAt = new Vector3(0, 0.005f, BasketModel.RimCentre.Z);
        void Strip(string name, Vector3 at, Vector3 size) => Content.Templates.Parts.Visual(root, name, Mesh.Box, white, at, size);
        // Centred 2.5 before the rim and 5 long, so each side line runs from beneath the rim to
        // the free-throw line at -5.
        Strip("KeyLeft", baseAt + new Vector3(-1.8f, 0, -2.5f), new Vector3(0.08f, 0.01f, 5f));
        Strip("KeyRight", baseAt + new Vector3(1.8f, 0, -2.5f), new Vector3(0.08f, 0.01f, 5f));
        // 3.68 is the 3.6 between the side lines' centres plus one line width of 0.08, so the
        // corners close flush.
        Strip("FreeThrow", baseAt + new Vector3(0, 0, -5f), new Vector3(3.68f, 0.01f, 0.08f));
        // Lies 1.6 behind the rim and is 13 wide, which leaves half a unit of ground at either
        // end.
        Strip("Baseline", baseAt + new Vector3(0, 0, 1.6f), new Vector3(13f, 0.01f, 0.08f));
        return root;
    }
}
