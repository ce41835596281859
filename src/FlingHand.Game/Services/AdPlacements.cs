using FlingHand.Game.Locale;

namespace FlingHand.Game.Services;

/// <summary>Placement names the publisher service is configured with, and the captions of the rewarded ones.</summary>
public static class AdPlacements
{
    // Rewarded videos.
    public const string Bomb = "box_mfzs";
    public const string Gold = "gold_mfzs";
    public const string LevelUp = "level_up_mfzs";
    public const string Buff = "buff_mfzs";
    public const string ExtraChallenge = "dj_mfzs";
    public const string Gift = "gift_mfzs";
    public const string Pass = "pass_mfzs";
    public const string Skin = "skin_mfzs";
    public const string LevelWinBonus = "level_win_mfzs";
    public const string Mission = "mission_mfzs";

    // Interstitials.
    public const string LevelWin = "level_win";
    public const string LevelFail = "level_fail";
    public const string RestartGame = "restart_game";
    public const string GameWin = "game_win";
    public const string ExitGame = "exit_game";

    public const string Banner = "banner";
    public const string Native = "load_msg";
    public const string PushView = "mini_video";

    /// <summary>Text id of what each rewarded video pays, in the player's words (shown while it plays).</summary>
    public static string RewardCaptionId(string placement) => placement switch
    {
        Bomb => TextIds.RewardBomb,
        Gold => TextIds.RewardGold,
        LevelUp => TextIds.RewardLevelUp,
        Buff => TextIds.RewardBuff,
        ExtraChallenge => TextIds.RewardExtraChallenge,
        Gift => TextIds.RewardGift,
        Pass => TextIds.RewardPass,
        Skin => TextIds.RewardSkin,
        LevelWinBonus => TextIds.RewardLevelWinBonus,
        Mission => TextIds.RewardMission,
        _ => TextIds.RewardAny,
    };
}
