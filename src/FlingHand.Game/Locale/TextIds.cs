/*
 * Gives callers named constants for the keys they pass to GameTexts. Get hands the key to
 * LocaleManager.getText, which looks it up with an ordinal comparison and tries the language in
 * use, then the default language, then "EN" if the default has no entry. A key the table lacks
 * comes back as itself, so a misspelt one appears on screen as raw text. The constants hold no
 * state and need no order of calls, but a value and its key in the table must be changed together.
 */
namespace FlingHand.Game.Locale;

/// <summary>
/// Ids of the locale table (assets/locale/locale.json). Every text a player reads comes from there;
/// "{0}" in a text is filled by <see cref="GameTexts.Format"/>.
/// </summary>
public static class TextIds
{
    // Captions the design names.
    public const string Level = "level";
    /// <summary>
    /// The kill captions are written without an underscore, and the lookup is exact: "double_kill"
    /// would be a different key, and Get would show it as it stands.
    /// </summary>
    public const string DoubleKill = "doublekill";
    public const string TripleKill = "triplekill";
    public const string MegaKill = "megakill";
    public const string GotIt = "got_it";

    // Start-up.
    public const string Loading = "loading";
    public const string Entering = "entering";
    /// <summary>
    /// Get returns a plain string in the language of that moment, so a screen that stays up has to
    /// ask again to follow a change of language or of table manager.
    /// </summary>
    public const string HealthyGamingNotice = "healthy_gaming_notice";

    // Title.
    public const string TapToStart = "tap_to_start";
    public const string Shop = "shop";
    public const string Settings = "settings";
    /// <summary>
    /// Independent of "settings": keys are matched whole, not by prefix, so rewording one entry
    /// leaves the other as it was.
    /// </summary>
    public const string SettingsTitle = "settings_title";
    public const string TaskTitle = "task_title";
    public const string PromoCaption = "promo_caption";

    // HUD.
    public const string Retry = "retry";
    public const string Skip = "skip";
    public const string SuperPower = "super_power";
    /// <summary>
    /// A Localize component reaches a key through braces instead of a constant: "{boss}" is
    /// replaced by the entry's text. There an unknown key leaves an empty gap, whereas Get would
    /// show the key.
    /// </summary>
    public const string Boss = "boss";
    public const string DragTutorial = "drag_tutorial";
    public const string BombHint = "bomb_hint";
    public const string HostageGoal = "hostage_goal";
    /// <summary>
    /// If an entry's text holds "{0}", it has to be asked for through Format: Format(GemGoal, 5)
    /// puts "5" in its place, while Get leaves the braces visible.
    /// </summary>
    public const string GemGoal = "gem_goal";
    public const string DangerWarning = "danger_warning";
    public const string KnockedDown = "knocked_down";
    public const string HostageTutorialTitle = "hostage_tutorial_title";
    public const string HostageTutorialBody = "hostage_tutorial_body";
    public const string GemTutorialTitle = "gem_tutorial_title";
    public const string GemTutorialBody = "gem_tutorial_body";

    // Win screen and its task offer.
    public const string LevelComplete = "level_complete";
    /// <summary>
    /// The key has a digit where the name has words, so search the table for "claim_5x", not for
    /// the constant's name.
    /// </summary>
    public const string ClaimFiveTimes = "claim_5x";
    /// <summary>
    /// The capital letter keeps this name apart from the C# keyword "continue"; the key itself may
    /// be lower case because it is only a string.
    /// </summary>
    public const string Continue = "continue";
    public const string HostageIcon = "hostage_icon";
    public const string HostageOffer = "hostage_offer";
    public const string GemOffer = "gem_offer";
    public const string PlayFree = "play_free";
    public const string WatchToPlay = "watch_to_play";
    public const string Decline = "decline";

    // Fail screen.
    public const string LevelFailed = "level_failed";
    public const string TaskFailed = "task_failed";
    public const string FailComfort = "fail_comfort";
    public const string TryAgain = "try_again";

    // Settings panel.
    public const string Sound = "sound";
    public const string Vibration = "vibration";
    public const string Quality = "quality";
    /// <summary>
    /// Each level has a whole key of its own beside "quality", so a further level needs both a
    /// constant here and an entry in the table.
    /// </summary>
    public const string QualityAuto = "quality_auto";
    public const string QualityHigh = "quality_high";
    public const string QualityMedium = "quality_medium";
    public const string QualityLow = "quality_low";
    public const string PrivacyPolicy = "privacy_policy";
    public const string UserAgreement = "user_agreement";
    public const string Feedback = "feedback";
    public const string FeedbackEmail = "feedback_email";
    public const string PagePrevious = "page_previous";
    public const string PageNext = "page_next";
    /// <summary>
    /// This is not what a failed lookup returns: Get answers with the requested key, so this text
    /// appears only where code asks for it by name.
    /// </summary>
    public const string TextMissing = "text_missing";

    // Scenes still to come.
    public const string ShopSoon = "shop_soon";
    public const string BasketChallenge = "basket_challenge";
    public const string DebugMenu = "debug_menu";
    public const string DebugMenuSoon = "debug_menu_soon";
    public const string BackToGame = "back_to_game";

    // Tips.
    public const string TipBombsFull = "tip_bombs_full";
    /// <summary>
    /// Separate from TipCoinsShort further down, which has its own key "tip_coins_short"; a change
    /// of wording meant for both has to be made in two entries.
    /// </summary>
    public const string TipNotEnoughCoins = "tip_not_enough_coins";
    public const string TipSuperPowerOn = "tip_super_power_on";
    public const string TipVideoNotLoaded = "tip_video_not_loaded";
    public const string TipVideoNotWatched = "tip_video_not_watched";

    // Advertising overlay and exit panel.
    public const string MoreGames = "more_games";
    public const string ExitTitle = "exit_title";
    public const string ExitMessage = "exit_message";
    public const string ExitQuit = "exit_quit";
    public const string ExitCancel = "exit_cancel";
    public const string AdBadge = "ad_badge";
    public const string AdBannerSample = "ad_banner_sample";
    public const string AdNativeSample = "ad_native_sample";
    public const string AdPushSample = "ad_push_sample";
    public const string AdRewardedTitle = "ad_rewarded_title";
    public const string AdInterstitialTitle = "ad_interstitial_title";
    /// <summary>
    /// Format writes numbers in the invariant culture, so 5 becomes "5" and 2.5 becomes "2.5" with
    /// a point, whatever language the surrounding text is in.
    /// </summary>
    public const string AdRewardCountdown = "ad_reward_countdown";
    public const string AdRewardEarned = "ad_reward_earned";
    public const string AdRewardEarlyWarning = "ad_reward_early_warning";
    public const string AdInterstitialCountdown = "ad_interstitial_countdown";
    public const string AdInterstitialDone = "ad_interstitial_done";
    public const string AdClose = "ad_close";
    public const string AdLandingTitle = "ad_landing_title";
    public const string AdLandingMessage = "ad_landing_message";

    // Captions of the rewarded videos, by what they give.
    public const string RewardBomb = "reward_bomb";
    public const string RewardGold = "reward_gold";
    public const string RewardLevelUp = "reward_level_up";
    public const string RewardBuff = "reward_buff";
    public const string RewardExtraChallenge = "reward_extra_challenge";
    public const string RewardGift = "reward_gift";
    public const string RewardPass = "reward_pass";
    public const string RewardSkin = "reward_skin";
    public const string RewardLevelWinBonus = "reward_level_win_bonus";
    public const string RewardMission = "reward_mission";
    public const string RewardAny = "reward_any";
    // Key chest, unlock meters and the shop.
    public const string ChestTitle = "chest_title";
    public const string ChestMoreKeys = "chest_more_keys";
    /// <summary>
    /// An entry cannot be blanked by giving it an empty text: an empty result falls back to the
    /// default language, and if that is empty too, Get shows "no_thanks".
    /// </summary>
    public const string NoThanks = "no_thanks";
    /// <summary>
    /// Format fills placeholders in rising order: with 3 and 10, "{0}/{1}" becomes "3/{1}" and then
    /// "3/10". A first value that itself contained "{1}" would be filled in by the second pass.
    /// </summary>
    public const string UnlockProgress = "unlock_progress";
    public const string Claim = "claim";
    /// <summary>
    /// One letter away from "claim". If the table writes either id twice, the later entry replaces
    /// the earlier one whole, including languages that only the earlier one had.
    /// </summary>
    public const string Claimed = "claimed";
    // Abilities.
    public const string AbilityLevel = "ability_level";
    public const string AbilityForce = "ability_force";
    public const string AbilitySpeed = "ability_speed";
    public const string AbilityMax = "ability_max";
    public const string AbilityTitle = "ability_title";
    public const string AbilityUnlock = "ability_unlock";
    public const string AbilityProgress = "ability_progress";
    public const string AbilityOfferTitle = "ability_offer_title";
    public const string AbilityOfferBody = "ability_offer_body";
    public const string UnlockTitle = "unlock_title";
    public const string ClaimFree = "claim_free";
    public const string NewHand = "new_hand";
    public const string ShopTitle = "shop_title";
    public const string TabCommon = "tab_common";
    public const string TabRare = "tab_rare";
    public const string TabLegendary = "tab_legendary";
    public const string TabEpic = "tab_epic";
    public const string TabEgg = "tab_egg";
    public const string ShopEggNote = "shop_egg_note";

    // Egg hands and exchange codes.
    public const string TipCodeSixDigits = "tip_code_six_digits";
    /// <summary>
    /// As a const, the value is compiled into each assembly that uses it, so after a key is changed
    /// those assemblies must be rebuilt or they go on asking for the old one.
    /// </summary>
    public const string TipCodeWrong = "tip_code_wrong";
    public const string TipCodeUsed = "tip_code_used";
    public const string ExchangeTitle = "exchange_title";
    public const string ExchangeHint = "exchange_hint";
    public const string ExchangeRedeem = "exchange_redeem";
    public const string ExchangeClear = "exchange_clear";
    public const string ExchangeEntry = "exchange_entry";
    public const string GiftTitle = "gift_title";
    public const string GiftEntry = "gift_entry";
    public const string GiftCode = "gift_code";
    public const string GiftHint = "gift_hint";
    public const string GiftRedeem = "gift_redeem";
    public const string GiftVideo = "gift_video";
    public const string GotEggTitle = "got_egg_title";
    public const string GotEggBody = "got_egg_body";
    public const string EggLocked = "egg_locked";
    public const string ShopEpicNote = "shop_epic_note";
    public const string RandomUnlock = "random_unlock";
    public const string MoreCoins = "more_coins";
    public const string TipTooFast = "tip_too_fast";
    public const string TipCoinsShort = "tip_coins_short";
    public const string RewardUnlockSkin = "reward_unlock_skin";

    // Player items, the small bomb and the super powers.
    public const string ItemsTitle = "items_title";
    public const string ItemBomb = "item_bomb";
    /// <summary>
    /// The key runs "buzzsaw" together although the name capitalises two words; "item_buzz_saw"
    /// would not be found.
    /// </summary>
    public const string ItemBuzzSaw = "item_buzzsaw";
    public const string ItemBuy = "item_buy";
    public const string ItemUpgrade = "item_upgrade";
    public const string ItemLevel = "item_level";
    public const string ItemMax = "item_max";
    public const string UnlocksAtLevel = "unlocks_at_level";
    public const string PowersTitle = "powers_title";
    public const string Power1Name = "power1_name";
    /// <summary>
    /// The key shortens the name's last word to "desc", as the other two powers do. The number sits
    /// inside the key, so power 2 has "power2_name", "power2_desc" and "power2_unlock".
    /// </summary>
    public const string Power1Description = "power1_desc";
    public const string Power2Name = "power2_name";
    public const string Power2Description = "power2_desc";
    public const string Power3Name = "power3_name";
    public const string Power3Description = "power3_desc";
    public const string Power1Unlock = "power1_unlock";
    public const string Power2Unlock = "power2_unlock";
    public const string Power3Unlock = "power3_unlock";
    public const string PowerChosen = "power_chosen";
    public const string PowerChoose = "power_choose";
    // The basket challenge.
    public const string ChallengeBest = "challenge_best";
    public const string ChallengePlays = "challenge_plays";
    public const string ChallengeVideoPlay = "challenge_video_play";
    public const string ChallengeRefillIn = "challenge_refill_in";
    public const string ChallengeNoPlays = "challenge_no_plays";
    public const string ChallengeClose = "challenge_close";
    public const string ChallengeRules = "challenge_rules";
    public const string ChallengeScore = "challenge_score";
    public const string ChallengeTime = "challenge_time";
    public const string ChallengeTimeUp = "challenge_time_up";
    public const string ChallengeNewBest = "challenge_new_best";
    public const string ChallengeYourScore = "challenge_your_score";
    /// <summary>
    /// Three keys here are close to each other: "challenge_best", "challenge_new_best" and this
    /// one. Each is its own entry, and none stands in for another when it is missing.
    /// </summary>
    public const string ChallengeBestLabel = "challenge_best_label";
    public const string ChallengeBack = "challenge_back";
    public const string ChallengeTapToStart = "challenge_tap_to_start";
    public const string ChallengeStart = "challenge_start";
}
