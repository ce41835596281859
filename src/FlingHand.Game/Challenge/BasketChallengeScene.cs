using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Challenge;

/// <summary>
/// Controller of the scene "BasketChallenge": makes its level the running one, starts the spawners
/// and the clock when play starts, keeps the score, best and clock texts current, lengthens the
/// clock by a second a basket, and at time up (the game's <see cref="State.Fail"/>) counts and
/// reports the play, marks a new best and shows the result panel.
/// </summary>
public class BasketChallengeScene : Component
{
    public const string PlayedEvent = "UI:BasketChallenge:EndlessMode:Level";

    public Camera? UICamera;
    public GravityGunPointer? playerGravityPointer;
    public SceneObject? debugInfo;
    public Transform? cameraRig;
    public Player? player;
    public BasketChallengeLevel? basketLevel;
    public UiText? scoreText;
    public UiText? scoreTextEnd;
    public SpringNet? netCloth;
    public UiText? bestText;
    public Transform? bestIcon;
    public Transform? mainUI;
    public Transform? newBest;
    public Transform? gameCenterButton;
    public TimerUI? timer;
    public System.Numerics.Vector3 touchPosWorld;

    /// <summary>The seconds left, large over the play (the timer's bar shows the same).</summary>
    public UiText? clockText;

    /// <summary>The clock's bar, full at the start and empty at time up.</summary>
    public UiImage? clockBar;

    /// <summary>Shown at time up (the result panel pays and records the score when it is enabled).</summary>
    public SceneObject? resultPanel;

    /// <summary>The result panel's title: "time's up", or "level complete" when every enemy was beaten.</summary>
    public UiText? resultTitle;

    /// <summary>The "tap to start" hint, shown until play starts.</summary>
    public SceneObject? startHint;

    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();
    private ChallengeTuning Tuning => GameTuning.Of(Engine).Challenge;

    private int Points(int baskets) => ChallengeRules.Points(baskets, Tuning.PointsPerBasket);

    protected override void OnFirstFrame()
    {
        NativeAdManger.Instance?.TranSitionIn();
        Engine.Log.Info("MAINSCENE LOAD!");
        gameCenterButton?.Owner.SetEnabled(false);
        resultPanel?.SetEnabled(false);
        newBest?.Owner.SetEnabled(false);

        var gm = GameManager.Instance;
        if (bestText != null) bestText.Text = (gm?.historyScorce ?? 0).ToString(CultureInfo.InvariantCulture);
        Engine.Store.SetInt(StoredKeys.BasketChallengePlayed, 1);

        if (gm != null)
        {
            gm.isChallenge = true;
            DressPlayer(gm);
            if (gm.hideUI)
            {
                scoreText?.Object.SetEnabled(false);
                bestText?.Object.SetEnabled(false);
                bestIcon?.Owner.SetEnabled(false);
                mainUI?.Owner.SetEnabled(false);
            }
            gm.OnStateChange.Subscribe(onState, this);
            gm.SetState(State.Start);
        }

        if (UICamera != null)
        {
            UICamera.Object.SetEnabled(false);
            UICamera.Object.SetEnabled(true);
        }
        debugInfo?.SetEnabled(gm?.ShowDebugInfo ?? false);

        if (gm != null)
        {
            gm.RewardedWatchedInLevel = false;
            gm.level = basketLevel;
            if (player != null) gm.player = player;
        }
        playerGravityPointer?.OnGrab.Subscribe(OnGrabEnemy, this);
        if (timer != null) timer.limitSeconds = Tuning.ClockSeconds;
        onState();
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0 && input.PrimaryPressed && UICamera != null && UICamera.IsEnabledInTree)
        {
            var pos = input.PointerPosition;
            var touched = PointerRouter.Of(Engine).WorldButtonAt(pos, UICamera);
            Engine.Log.Info($"TOUCH {pos.X:0},{pos.Y:0} HIT {touched?.Name ?? "nothing"}");
            if (touched != null)
            {
                Engine.Log.Info("Touched " + touched.Name);
                var secret = touched.GetComponent<SecretDebugButton>();
                var button = touched.GetComponents<ITouchButton>().FirstOrDefault(b => b is not SecretDebugButton);
                if (button != null) button.OnTouch();
                else secret?.OnTouch();
            }
        }

        int baskets = basketLevel?.score ?? 0;
        int points = Points(baskets);
        // The texts change only with the numbers, so a frame of play makes no new strings.
        if (points != _shownPoints)
        {
            _shownPoints = points;
            string shown = points.ToString(CultureInfo.InvariantCulture);
            if (scoreText != null) scoreText.Text = shown;
            if (scoreTextEnd != null) scoreTextEnd.Text = shown;
            var gm = GameManager.Instance;
            if (gm != null && gm.historyScorce < points && bestText != null) bestText.Text = shown;
        }
        if (timer != null)
        {
            timer.extraTime = baskets * Tuning.SecondsPerBasket;
            float left = timer.TimeLeft;
            int whole = (int)MathF.Ceiling(MathF.Max(0, left));
            if (clockText != null && whole != _shownSeconds)
            {
                _shownSeconds = whole;
                clockText.Text = ClockText(left);
                clockText.Color = whole <= HurrySeconds ? UI.Layout.UiPalette.Red : UI.Layout.UiPalette.White;
            }
            if (clockBar != null)
            {
                clockBar.FillFraction = Math.Clamp(left / MathF.Max(0.001f, timer.limitSeconds), 0f, 1f);
                clockBar.Color = whole <= HurrySeconds ? UI.Layout.UiPalette.Red : UI.Layout.UiPalette.Green;
            }
        }
    }

    /// <summary>Seconds left from which the clock turns red.</summary>
    public const int HurrySeconds = 5;

    private int _shownPoints = -1;
    private int _shownSeconds = -1;

    /// <summary>Whole seconds left, rounded up so the clock reads 0 only when time is up.</summary>
    /// <summary>The hand the player wears in the levels: an egg hand when one is worn, else the chosen skin.</summary>
    private void DressPlayer(GameManager gm)
    {
        if (player == null) return;
        var dates = DateManager.Instance;
        var eggs = GameSession.Of(Engine).NewSkins?.Invoke();
        if (dates is { isNewSkin: true } && eggs != null && dates.newSkinIndex >= 0 && dates.newSkinIndex < eggs.Count)
        {
            player.setSkin(eggs[dates.newSkinIndex]);
            return;
        }
        if (gm.handSkin != null) player.setSkin(gm.handSkin);
    }

    public static string ClockText(float secondsLeft) =>
        ((int)MathF.Ceiling(MathF.Max(0, secondsLeft))).ToString(CultureInfo.InvariantCulture);

    public void onState()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var state = gm.currentState;
        int points = Points(basketLevel?.score ?? 0);
        if (playerGravityPointer != null) playerGravityPointer.canShoot = state is State.Start or State.Playing;
        startHint?.SetEnabled(state == State.Start);
        if (state == State.Playing)
        {
            if (gm.level != null)
                foreach (var spawner in gm.level.FindComponentsDownward<IEnemySpawner>(true)) spawner.Activate();
            // Once: a second Playing (none is expected) must not restart the clock.
            if (timer != null && timer.startTime <= 0) timer.Activate();
        }
        else if (state == State.Win && !_finished)
        {
            // Every enemy the spawners had was beaten before time ran out: a won level, paid as one.
            _finished = true;
            if (resultTitle != null) resultTitle.Text = Locale.GameTexts.Of(Engine).Get(Locale.TextIds.LevelComplete);
            scoreText?.Object.SetEnabled(false);
            resultPanel?.SetEnabled(true);
        }
        else if (state == State.Fail && !_finished)
        {
            _finished = true;
            Engine.Log.Info("this.basketLevel.score:" + points.ToString(CultureInfo.InvariantCulture));
            Engine.Log.Info("highscore" + gm.historyScorce.ToString(CultureInfo.InvariantCulture));
            var store = Engine.Store;
            int plays = store.Contains(StoredKeys.BasketChallengePlays) ? SafeIncrement(store.GetInt(StoredKeys.BasketChallengePlays)) : 1;
            store.SetInt(StoredKeys.BasketChallengePlays, plays);
            store.Flush();
            Analytics?.DesignEvent(PlayedEvent + plays.ToString(CultureInfo.InvariantCulture) + "_Complete");
            if (gm.historyScorce < points) newBest?.Owner.SetEnabled(true);
            scoreText?.Object.SetEnabled(false);
            resultPanel?.SetEnabled(true);
        }
    }

    private bool _finished;

    private static int SafeIncrement(int n) => n < 0 ? 1 : n == int.MaxValue ? n : n + 1;

    public void OnGrabEnemy()
    {
        Engine.Log.Info("GRAB!");
        var target = playerGravityPointer?.target;
        if (target == null || target.GetComponent<Enemy>() == null) return;
        Engine.Log.Info("GRABBED ENEMY");
        var sphere = target.FindComponentDownward<SphereCollider>(true);
        if (sphere != null) netCloth?.CollideOnlyWith(sphere);
    }

    public void exitToMain()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.showAds) gm.TransitionAndShowInterstitial(SceneNames.Main);
        else gm.TransitionAndLoadScene(SceneNames.Main);
    }

    public void restartChallenge()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.showAds) gm.TransitionAndShowInterstitial(SceneNames.BasketChallenge);
        else gm.TransitionAndLoadScene(SceneNames.BasketChallenge);
    }

    public void activateUI() => UICamera?.Object.SetEnabled(true);
}
