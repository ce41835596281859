using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// The level title with the current and next level numbers and the boss marker, the bar of killed
/// enemies, and the kill-streak callouts (kills within 0.3 s of a streak's first kill).
/// </summary>
public class LevelProgressUI : Component
{
    public const float StreakWindowSeconds = 0.3f;

    public UiText? levelTitle;
    public UiText? levelText1;
    public UiText? levelText2;
    public UiImage? linePro;
    public Transform? bossButton;
    public float percent;
    public UiText? killText;
    public float killStreakStartTime;
    public bool killStreakInProgress;
    public int killstreakCount;


    private float Now => (float)Engine.Clock.Time;

    protected override void OnFirstFrame()
    {
        if (linePro != null) linePro.FillFraction = 0;
        var gm = GameManager.Instance;
        if (gm == null) return;
        string title = gm.getText(TextIds.Level).ToUpperInvariant() + " " + Number(gm.levelIndex + 1);
        if (levelTitle != null) levelTitle.Text = title;
        if (levelText1 != null) levelText1.Text = Number(gm.levelIndex + 1);
        if (levelText2 != null) levelText2.Text = Number(gm.levelIndex + 2);
        gm.OnStateChange.Subscribe(onStateChange);
        gm.OnLevelKill.Subscribe(OnKill);
        if (gm.currentState == State.Playing) onStateChange();

        if (IsBoss(getLevelFromIndex(gm.levelIndex + 1)))
        {
            levelText2?.Object.Parent?.SetEnabled(false);
            bossButton?.Owner.SetEnabled(true);
        }
        else if (IsBoss(getLevelFromIndex(gm.levelIndex)))
        {
            levelText1?.Object.Parent?.SetEnabled(false);
            if (bossButton != null)
            {
                bossButton.Owner.SetEnabled(true);
                // The design's x of -140 is the current level's place in its layout; ours sits elsewhere.
                MoveBossMarkerX(CurrentLevelPlaceX());
            }
        }
    }

    /// <summary>The level template for a level index: past the list's end the levels cycle over all but the first three.</summary>
    public ObjectTemplate? getLevelFromIndex(int index)
    {
        var levels = GameManager.Instance?.Levels;
        if (levels == null || levels.Length == 0) return null;
        // The rule the scene controller plays levels by, so the marker matches the level played.
        return levels[GameplayRules.LevelTemplateIndex(index, levels.Length)];
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm?.level is { } level)
        {
            float fraction = level.totalEnemies == 0 ? 0 : level.killedEnemies / (float)level.totalEnemies;
            if (fraction != percent)
            {
                percent = fraction;
                if (linePro != null) linePro.FillFraction = fraction;
            }
            // With the level done, the callout drops below the bar to make room for the win screen.
            if (percent >= 0.99f && killText != null)
            {
                var rect = killText.Rect;
                Engine.Tweens().KillById(this);
                Engine.Tweens().To(() => rect.AnchorOffset.Y, y => rect.AnchorOffset = new Vector2(rect.AnchorOffset.X, y), KillTextLowY, 0.25f).SetTarget(killText).SetId(this);
            }
        }

        if (killStreakInProgress && Now - killStreakStartTime > StreakWindowSeconds)
        {
            killStreakInProgress = false;
            ShowStreak();
        }
    }

    /// <summary>Where the callout rests once every enemy is down (canvas units; −3.67 of the in-world view).</summary>
    public const float KillTextLowY = -3.67f * 96f;

    public void onStateChange()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.currentState != State.Playing) killText?.Object.SetEnabled(false);
    }

    public void OnKill()
    {
        // Streaks count from the start of play (an enemy falling off on the title is no streak).
        if (GameManager.Instance?.currentState is State.Start or State.Menu) return;
        if (killStreakInProgress)
        {
            killstreakCount += 1;
            return;
        }
        killStreakStartTime = Now;
        killStreakInProgress = true;
        killstreakCount = 1;
    }

    private void ShowStreak()
    {
        if (killstreakCount < 2 || killText == null) return;
        var gm = GameManager.Instance;
        string id = killstreakCount == 2 ? TextIds.DoubleKill : killstreakCount == 3 ? TextIds.TripleKill : TextIds.MegaKill;
        killText.Text = gm?.getText(id) ?? id;
        if (killText.Object.EnabledSelf) return;

        var label = killText.Object;
        label.SetEnabled(true);
        var t = label.Transform;
        var tweens = Engine.Tweens();
        t.LocalScale = Vector3.One;
        t.ScaleTo(1f, 0.18f).From(new Vector3(0.6f)).SetEase(Ease.OutExpo);
        t.ScaleTo(0.6f, 0.3f).SetDelay(1f).SetEase(Ease.InBack).OnComplete(() => label.SetEnabled(false));
        if (gm?.currentState == State.Win)
            t.ScaleTo(0.6f, 0.15f).SetDelay(0.35f).SetEase(Ease.InBack).OnComplete(() => label.SetEnabled(false));
        else
            t.ScaleTo(0.6f, 0.3f).SetDelay(1f).SetEase(Ease.InBack).OnComplete(() => label.SetEnabled(false));
    }

    private float CurrentLevelPlaceX() =>
        levelText1?.Object.Parent?.GetComponent<UiRect>() is { } place ? place.AnchorOffset.X : -140f;

    private void MoveBossMarkerX(float x)
    {
        var rect = bossButton!.Owner.GetComponent<UiRect>();
        if (rect != null) rect.AnchorOffset = new Vector2(x, rect.AnchorOffset.Y);
        else bossButton.LocalPosition = new Vector3(x, bossButton.LocalPosition.Y, bossButton.LocalPosition.Z);
    }

    /// <summary>Whether a level template is a boss level (read once per template from an unborn copy).</summary>
    public static bool IsBoss(ObjectTemplate? template)
    {
        var engine = ActiveEngine.Current;
        if (template == null || engine == null) return false;
        var known = GameSession.Of(engine).BossLevels;
        if (known.TryGetValue(template, out var cached)) return cached.Value;
        bool boss = false;
        {
            try
            {
                var copy = template.Build(engine);
                boss = copy.FindComponentDownward<Level>(includeInactive: true)?.bossLevel ?? false;
                copy.Destroy();
            }
            catch (Exception e) { engine.Log.Warning($"Level template '{template.Name}' could not be read: {e.Message}"); }
        }
        known.AddOrUpdate(template, new StrongBox<bool>(boss));
        return boss;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
