/*
 * Sets up the main scene when it is created, then serves it frame by frame. OnCreated stores a
 * built level in GameManager.level, dresses the player, starts listening for state changes and
 * enters the Start state, then applies the theme and resets the bomb price. OnFrame passes a press
 * to the touched object's ITouchButton and periodically applies the shadow choice of the
 * performance code. onState gates shooting, wakes enemy spawners and schedules the chest screen.
 * buyBomb pays with coins or, failing that, an advert, and both routes end in getBomb. GameManager
 * carries the state these steps share: level, keys, price and progress.
 */
using System.Numerics;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Core;

/// <summary>A button in the in-world interface, touched through the main scene's tap dispatch.</summary>
public interface ITouchButton
{
    void OnTouch();
}

/// <summary>
/// Controller of the scene "Main": picks and builds the level for the current progress, dresses the
/// scene with its theme and the hand skin, dispatches taps on in-world buttons, keeps the main light's
/// shadows in step with the frame-rate meter and sells bombs.
/// </summary>
public class MainScene : Component
{
    /// <summary>
    /// Compared with the child count of the player's item spawn point, so anything parented there
    /// counts towards it.
    /// </summary>
    public const int BombSpawnCapacity = 32;
    /// <summary>
    /// Compared with the zero-based levelIndex: at index 4 buyBomb returns without any message, at
    /// 5 it goes on.
    /// </summary>
    public const int BombMinLevelIndex = 5;

    public ObjectTemplate? waterPrefab;
    public Camera? UICamera;
    public GravityGunPointer? playerGravityPointer;
    public SceneObject? debugInfo;
    public Transform? cameraRig;
    public Player? player;
    public Vector3 touchPosWorld;
    public Light? MainLight;
    public Light? BounceLight;
    public ITouchButton? debugCaptureButton;
    public ObjectTemplate? smallBombPrefab;
    public SceneObject? ChestScreenPrefab;
    public bool adShowing;
    public bool gotReward;
    public bool rewardedListenersAdded;
    /// <summary>
    /// Seconds of frame time left until the next shadow check; OnFrame counts it down and sets it
    /// back to 5.
    /// </summary>
    public float delayToCheckShadowQuality = 5f;

    /// <summary>The win effect object the chest screen replaces (built with the win screen).</summary>
    public SceneObject? WinFX;

    /// <summary>The main interface root of the scene (built with the screens); hidden when the debug menu asks.</summary>
    public SceneObject? MainUiRoot;

    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();

    /// <summary>The exchange-code hands, provided by the exchange module when it exists.</summary>
    public static Func<IReadOnlyList<NewHandSkin>>? NewSkins
    {
        // The hands live on the current GameSession, so without a session reading gives null and
        // an assignment is dropped silently.
        get => GameSession.Current?.NewSkins;
        set { if (GameSession.Current is { } s) s.NewSkins = value; }
    }

    protected override void OnCreated()
    {
        NativeAdManger.Instance?.TranSitionIn();
        Engine.Log.Info("MAINSCENE LOAD!");
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.isChallenge = false;
            // The level must exist before the state changes and before the theme is read: onState
            // looks for spawners in gm.level, and the colours below come from the level's theme.
            CreateLevel(gm);
            DressPlayer(gm);
            // Subscribed before SetState, so this scene is already listening when the Start state
            // is entered.
            gm.OnStateChange.Subscribe(onState);
            gm.SetState(State.Start);
        }

        var level = gm?.level;
        var theme = level?.theme ?? gm?.defaultTheme;
        if (theme != null)
        {
            // Either the theme or the GameManager can ask for water; one request is enough.
            if ((theme.water || (gm?.water ?? false)) && waterPrefab != null) Engine.Spawn(waterPrefab);
            if (theme.EnvironmentPrefab != null) Engine.Spawn(theme.EnvironmentPrefab);

            // The parity of the palette number picks the background: odd takes the alternative
            // colours, even the normal ones. With no levels n is 0 and the normal colours are used
            // without calling PaletteNumber.
            int n = gm?.Levels.Length ?? 0, i = gm?.levelIndex ?? 0;
            bool alternate = n > 0 && GameplayRules.PaletteNumber(i, n) % 2 == 1;
            var top = alternate ? theme.AlternativebackColorTop : theme.backColorTop;
            var bottom = alternate ? theme.AlternativebackColorBottom : theme.backColorBottom;
            cameraRig?.Owner.FindComponentDownward<BackgroundGradientPoly>(true)?.SetColors(top, bottom);

            if (MainLight != null && BounceLight != null)
            {
                MainLight.Color = theme.MainLightColor;
                BounceLight.Color = theme.BounceLightColor;
            }
            // Comes after the level and environment are spawned, because PaintGround only reaches
            // objects that exist when it runs.
            if (theme.groundColor is { } groundColor) PaintGround(groundColor);
        }

        if (UICamera != null)
        {
            // Ends with the camera object switched on whatever its state was; OnFrame ignores
            // presses while this camera is off.
            UICamera.Object.SetEnabled(false);
            UICamera.Object.SetEnabled(true);
        }
        if (gm != null)
        {
            if (gm.hideUI) MainUiRoot?.SetEnabled(false);
            debugInfo?.SetEnabled(gm.ShowDebugInfo);
            // The price climbs with each bomb obtained and starts afresh whenever this scene is
            // created.
            gm.bombPrice = gm.PRICING_BOMB_START;
            gm.RewardedWatchedOnTitle = false;
            gm.RewardedWatchedInLevel = false;
        }
    }

    /// <summary>Creates the level of the current progress; a level that fails to build gives way to the next valid one.</summary>
    private void CreateLevel(GameManager gm)
    {
        // The previous scene's level is gone; judging it again would win (and pay) at once.
        gm.level = null;
        var (list, index) = ChooseLevel(gm);
        if (list.Length == 0) return;
        // Tries each template at most once, wrapping at the end: with 5 levels and index 3 the
        // order is 3, 4, 0, 1, 2. If none works, gm.level stays null. Only LevelLoadException
        // moves on to the next; other exceptions leave the method.
        for (int attempt = 0; attempt < list.Length; attempt++)
        {
            var template = list[(index + attempt) % list.Length];
            try
            {
                var obj = Engine.Spawn(template);
                var level = obj.GetComponent<Level>();
                if (level == null)
                {
                    Engine.Log.Error($"Level template '{template.Name}' has no Level on its root.");
                    // Removes the useless object so it does not remain in the scene beside the
                    // level that replaces it.
                    obj.Destroy();
                    continue;
                }
                gm.level = level;
                var p = obj.Transform.Position;
                // Centres the level sideways only; its own height and depth are kept.
                obj.Transform.Position = new Vector3(0, p.Y, p.Z);
                level.theme ??= gm.defaultTheme;
                return;
            }
            catch (LevelLoadException e)
            {
                Engine.Log.Error($"LEVEL LOAD FAILED: {e.Message}; trying the next level.");
            }
        }
    }

    /// <summary>The level list and position to play: the override, a requested task level, or the wrapped index.</summary>
    public static (ObjectTemplate[] list, int index) ChooseLevel(GameManager gm)
    {
        // The override wins over a task request and leaves startTask set, so the request is still
        // pending for a later call.
        if (gm.overrideLevel != null) return (new[] { gm.overrideLevel }, 0);
        if (GlobalDate.startTask && gm.LevelGroupC is { levels.Length: > 0 } tasks)
        {
            // The request is used up here, so calling this method has a side effect: a second call
            // returns the normal list. The task index wraps, so index 7 in a group of 3 gives 1.
            GlobalDate.startTask = false;
            return (tasks.levels, gm.taskLevelIndex % tasks.levels.Length);
        }
        if (gm.Levels.Length == 0) return (gm.Levels, 0);
        return (gm.Levels, GameplayRules.LevelTemplateIndex(gm.levelIndex, gm.Levels.Length));
    }

    private void DressPlayer(GameManager gm)
    {
        if (player == null) return;
        var dates = DateManager.Instance;
        var newSkins = NewSkins?.Invoke();
        // A chosen exchange-code hand takes precedence and returns early, leaving gm.handSkin
        // untouched. The range check covers a stored index that no longer fits the list.
        if (dates != null && dates.isNewSkin && newSkins != null && dates.newSkinIndex >= 0 && dates.newSkinIndex < newSkins.Count)
        {
            player.newHandSkin = newSkins[dates.newSkinIndex];
            player.UpdateNewSkin();
            return;
        }
        // The override is written into the GameManager, not just onto the player, so later readers
        // of gm.handSkin see it too.
        if (gm.overrideHandSkin != null) gm.handSkin = gm.overrideHandSkin;
        if (gm.handSkin != null)
        {
            player.handSkin = gm.handSkin;
            player.UpdateSkin();
        }
    }

    private void PaintGround(Rgba color)
    {
        foreach (var ground in Engine.Objects.FindAllTagged(GameTags.Ground))
            foreach (var r in ground.FindComponentsDownward<MeshDrawer>(true))
                r.Material = new Material(color) { Name = "Ground" };
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.Q)) gm?.DebugMenu();

        if (input.TouchCount > 0 && input.PrimaryPressed && UICamera != null && UICamera.IsEnabledInTree)
        {
            var pos = input.PointerPosition;
            var touched = PointerRouter.Of(Engine).WorldButtonAt(pos, UICamera);
            Engine.Log.Info($"TOUCH {pos.X:0},{pos.Y:0} HIT {touched?.Name ?? "nothing"}");
            if (touched != null)
            {
                Engine.Log.Info("Touched " + touched.Name);
                var secret = touched.GetComponent<SecretDebugButton>();
                // An ordinary button on the touched object goes first; the secret debug button
                // only receives the touch when there is no other.
                var button = touched.GetComponents<ITouchButton>().FirstOrDefault(b => b is not SecretDebugButton);
                if (button != null) button.OnTouch();
                else secret?.OnTouch();
            }
        }

        delayToCheckShadowQuality -= Engine.Clock.FrameDeltaTime;
        if (delayToCheckShadowQuality <= 0)
        {
            delayToCheckShadowQuality = 5f;
            // Low graphics gives None, otherwise None becomes Hard and other values stay. A light
            // switched off during a slow spell therefore returns with hard shadows, whatever it
            // had before.
            if (MainLight != null && gm != null) MainLight.Shadows = gm.Performance.ShadowsFor(MainLight.Shadows);
        }
    }

    public void onState()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var state = gm.currentState;
        if (playerGravityPointer != null) playerGravityPointer.canShoot = state is State.Start or State.Playing;
        if (state == State.Playing && gm.level != null)
            foreach (var spawner in gm.level.FindComponentsDownward<IEnemySpawner>(true)) spawner.Activate();
        // Needs exactly three keys, the cap ProgressLimits sets on the saved count. The
        // half-second delay leaves the win effect visible until showChestScreen swaps it out.
        if (state == State.Win && gm.keys == 3) Schedule(nameof(showChestScreen), 0.5f);
    }

    public void showChestScreen()
    {
        WinFX?.SetEnabled(false);
        ChestScreenPrefab?.SetEnabled(true);
    }

    public void activateUI() => UICamera?.Object.SetEnabled(true);

    public void buyBomb()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.levelIndex < BombMinLevelIndex) return;
        var spawn = player?.playerItemSpawn;
        // Checked before any payment, so a full spawn point costs neither coins nor an advert.
        if (spawn != null && spawn.ChildCount > BombSpawnCapacity)
        {
            NativeAdManger.Instance?.PopTip(GameTexts.Of(Engine).Get(TextIds.TipBombsFull));
            return;
        }
        Analytics?.DesignEvent("UI:Purchase:Bomb");
        gm.Haptic(HapticKind.LightImpact);
        // SpendCoins deducts and saves only when the wallet covers the price; on false nothing has
        // changed and the advert route is tried.
        if (gm.Progress.SpendCoins(gm.bombPrice))
        {
            // Must precede getBomb, which raises bombPrice; afterwards the event would report the
            // next bomb's price.
            Analytics?.ResourceEvent(ResourceFlow.Sink, "coins", gm.bombPrice, "consumable", "Purchase:Bomb");
            getBomb();
        }
        else
        {
            var ads = NativeAdManger.Instance;
            if (ads != null && ads.IsAdReady(AdPlacements.Bomb))
            {
                ads.OpenAd(AdPlacements.Bomb, getBomb);
                adShowing = true;
            }
            else ads?.PopTip(GameTexts.Of(Engine).Get(TextIds.TipNotEnoughCoins));
        }
    }

    /// <summary>
    /// Delivers the bomb without charging, as the coin route has already paid and the advert route
    /// passes this method as its callback. The price rises either way.
    /// </summary>
    public void getBomb()
    {
        var gm = GameManager.Instance;
        Engine.Log.Info("BUY BOMB");
        var spawn = player?.playerItemSpawn;
        if (smallBombPrefab != null && spawn != null)
        {
            var bomb = Engine.Spawn(smallBombPrefab, spawn);
            bomb.Transform.LocalPosition = BombSlot(spawn.ChildCount);
        }
        adShowing = false;
        gotReward = false;
        if (gm == null) return;
        // Written to the store but not flushed here; the next save puts it on disk.
        gm.Progress.MarkBombBought();
        gm.bombPrice += gm.PRICING_BOMB_INCREASE;
    }

    /// <summary>Where the c-th bomb of the spawn point sits: columns of eight, the fourth column set back.</summary>
    public static Vector3 BombSlot(int c)
    {
        // The count starts at 1 and each column restarts the height: 1 sits at y 0.53, 8 at 2.84,
        // and 9 moves to x 0.5 at y 0.53 again. The last column has no upper bound and keeps
        // growing upwards.
        if (c <= 8) return new Vector3(0, c * 0.33f + 0.2f, 0);
        if (c <= 16) return new Vector3(0.5f, (c - 8) * 0.33f + 0.2f, 0);
        if (c <= 24) return new Vector3(1f, (c - 16) * 0.33f + 0.2f, 0);
        return new Vector3(1.5f, (c - 24) * 0.33f + 0.2f, 0.5f);
    }

    protected override void OnDestroyed()
    {
        if (!rewardedListenersAdded) return;
    }
}
