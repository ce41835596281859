using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Meta;

/// <summary>
/// The win-count ring on the win screen: filled by the fractional part of
/// <see cref="GameManager.unlockLevel"/>; at every whole step a hand of the progress list can be
/// claimed (a rewarded video pays through <see cref="GameManager.OnUnlockSkinProgressionReward"/>).
/// </summary>
public class UnlockHandProgressRV : Component
{
    public const float ClaimDelay = 1.7f;
    public const float RingOffset = 7.87f;
    public const float RingPerProgress = -6.3f;
    public static readonly ImmutableArray<string> Poses = ImmutableArray.Create("Peace", "Point", "Gun", "Spread");

    public UiText? percentText;
    public UiImage? percentRing;
    public UiImage? handModel;
    public Transform? gotIt;
    public Transform? starBurst;
    public Transform? claimBtn;
    public HandSkin? skin;
    public Transform? directionalLight;
    public bool gotSkinReward;
    public bool adShowing;

    /// <summary>The ring's end angle in radians, as last written.</summary>
    public float ringEndAngle;

    /// <summary>The pose the preview shows (one of <see cref="Poses"/>), changed while a claim is offered.</summary>
    public string pose = "";

    private static NativeAdManger? Ads => NativeAdManger.Current;

    protected override void OnCreated()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (!gm.RVProgress)
        {
            Object.SetEnabled(false);
            return;
        }
        skin = ChooseSkin(gm.progressSkins, gm.unlockLevel, id => Engine.Store.Contains(id));
        if (skin == null)
        {
            Object.SetEnabled(false);
            return;
        }
        if (handModel != null) Layout.HandPicture.Paint(handModel, skin);
        var (from, to, duration, claim) = Fill(gm.unlockLevel);
        if (claim) Schedule(nameof(showClaim), ClaimDelay);
        float s = from;
        Show(s);
        Engine.Tweens().To(() => s, v => { s = v; Show(v); }, to, duration).SetDelay(0.8f).SetTarget(this);
    }

    /// <summary>The first hand from cycle k on (k = completed cycles) that the player does not own yet.</summary>
    public static HandSkin? ChooseSkin(IReadOnlyList<HandSkin?> progressSkins, float unlockLevel, Func<string, bool> owned)
    {
        int m = progressSkins.Count;
        if (m == 0) return null;
        int k = (int)MathF.Truncate(unlockLevel - 0.05f);
        for (int i = 0; i < m; i++)
        {
            var candidate = progressSkins[(((k + i) % m) + m) % m];
            if (candidate != null && !owned(candidate.id)) return candidate;
        }
        return null;
    }

    /// <summary>The ring's animation for a stored value: from, to, seconds, and whether a claim is due.</summary>
    public static (float from, float to, float duration, bool claim) Fill(float unlockLevel)
    {
        float f = unlockLevel - MathF.Truncate(unlockLevel);
        if (f < 0.05f) return (0.75f, 1f, 0.9f, true);
        return (f - 0.25f, f, 1f, false);
    }

    private void Show(float s)
    {
        if (directionalLight != null) directionalLight.LocalEulerDegrees = new Vector3(0, s * 135 - 190, 0);
        if (percentText != null) percentText.Text = UnlockProgressUI.Percent(s);
        ringEndAngle = s * RingPerProgress + RingOffset;
        if (percentRing != null) percentRing.FillFraction = Math.Clamp((RingOffset - ringEndAngle) / -RingPerProgress, 0f, 1f);
    }

    public void showClaim()
    {
        claimBtn?.Owner.SetEnabled(true);
        starBurst?.Owner.SetEnabled(true);
        percentRing?.Object.Parent?.SetEnabled(false);
        percentText?.Object.SetEnabled(false);
        if (handModel != null)
        {
            var t = handModel.Transform;
            t.ScaleTo(t.LocalScale * 1.5f, 0.25f).SetTarget(t);
        }
        starBurst?.PunchScale(new Vector3(1.5f, 1.5f, 1.5f), 0.3f, 10, 1f).SetTarget(starBurst);
        if (GameManager.Instance is { } gm)
        {
            gm.OnUnlockSkinProgressionReward.Subscribe(gotSkinRV, this);
            gm.OnRewardedClosed.Subscribe(onAdClosed, this);
        }
        claimBtn?.Owner.GetComponent<UiButton>()?.Clicked.Subscribe(ClaimSkin);
        ScheduleRepeating(nameof(changePose), 0.8f, 0.8f);
    }

    public void changePose()
    {
        pose = Poses[Engine.Random.Next(Poses.Length)];
        if (handModel != null) Layout.HandPicture.Pose(handModel, pose);
    }

    public void ClaimSkin()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        UiSound.PlayClick();
        gm.RewardedWatchedInLevel = true;
        // A video that is not ready shows the facade's tip and leaves the claim for another try.
        adShowing = Ads?.IsAdReady(AdPlacements.UnlockSkin) ?? false;
        Ads?.OpenAd(AdPlacements.UnlockSkin, () =>
        {
            gm.OnUnlockSkinProgressionReward.Invoke();
            gm.OnRewardedClosed.Invoke();
        });
    }

    public void gotSkinRV()
    {
        gotSkinReward = true;
        if (!adShowing) giveSkinReward();
        if (GameManager.Instance is { } gm) gm.RewardedWatchedInLevel = true;
    }

    public void onAdClosed()
    {
        adShowing = false;
        claimBtn?.Owner.SetEnabled(false);
        if (GameManager.Instance is { } gm) gm.RewardedWatchedInLevel = true;
        if (gotSkinReward) giveSkinReward();
    }

    public void giveSkinReward()
    {
        var gm = GameManager.Instance;
        if (gm == null || skin == null) return;
        Engine.Log.Info("Rewarded AD COMPLETED - SKIN ");
        gm.RewardedWatchedInLevel = true;
        gm.unlockSkin(skin);
        skin.locked = false;
        gm.player?.setSkin(skin);
        gotIt?.Owner.SetEnabled(true);
        gotSkinReward = false;
        claimBtn?.Owner.SetEnabled(false);
        adShowing = false;
        Schedule(nameof(nextLevel), 1f);
    }

    public void nextLevel()
    {
        // As the win screen's own way on: the native card of the win screen must not follow into the level.
        Ads?.CloseNativeAd();
        GameManager.Instance?.StartNextLevel();
    }
}
