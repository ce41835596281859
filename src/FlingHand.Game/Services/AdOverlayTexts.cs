/*
 * Builds the set of words the publisher's overlays show by looking up one text id per property in
 * the game's own text table. The work is a single call to From, which keeps no state. Ids are
 * shared with other screens where the wording is the same, such as BackToGame for LandingBack.
 */
using FlingHand.Game.Locale;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Services;

/// <summary>The words of the publisher's advertisement overlays, in the game's language.</summary>
public static class AdOverlayTexts
{
    /// <summary>
    /// RewardCaption takes RewardAny, the same id AdPlacements.RewardCaptionId falls back to for a
    /// placement it does not list. Lookups happen once, during this call.
    /// </summary>
    public static PublisherTexts From(GameTexts texts) => new()
    {
        Badge = texts.Get(TextIds.AdBadge),
        BannerSample = texts.Get(TextIds.AdBannerSample),
        NativeSample = texts.Get(TextIds.AdNativeSample),
        PushSample = texts.Get(TextIds.AdPushSample),
        RewardedTitle = texts.Get(TextIds.AdRewardedTitle),
        InterstitialTitle = texts.Get(TextIds.AdInterstitialTitle),
        RewardCaption = texts.Get(TextIds.RewardAny),
        RewardCountdown = texts.Get(TextIds.AdRewardCountdown),
        RewardEarned = texts.Get(TextIds.AdRewardEarned),
        RewardEarlyWarning = texts.Get(TextIds.AdRewardEarlyWarning),
        InterstitialCountdown = texts.Get(TextIds.AdInterstitialCountdown),
        InterstitialDone = texts.Get(TextIds.AdInterstitialDone),
        Close = texts.Get(TextIds.AdClose),
        ExitTitle = texts.Get(TextIds.ExitTitle),
        ExitMessage = texts.Get(TextIds.ExitMessage),
        ExitQuit = texts.Get(TextIds.ExitQuit),
        ExitCancel = texts.Get(TextIds.ExitCancel),
        LandingTitle = texts.Get(TextIds.AdLandingTitle),
        LandingMessage = texts.Get(TextIds.AdLandingMessage),
        LandingBack = texts.Get(TextIds.BackToGame),
    };
}
