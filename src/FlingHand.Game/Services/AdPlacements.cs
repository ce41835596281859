namespace FlingHand.Game.Services;

/// <summary>Placement names the publisher service is configured with, and the facade's own tips.</summary>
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

    public const string TipNotLoaded = "视频广告未加载完成，请稍后再试！";
    public const string TipNotWatched = "视频广告未观看完整！";

    /// <summary>What each rewarded video pays, in the player's words (shown while it plays).</summary>
    public static string RewardCaption(string placement) => placement switch
    {
        Bomb => "看完视频，免费获得一颗炸弹",
        Gold => "看完视频，获得金币",
        LevelUp => "看完视频，免费升级能力",
        Buff => "看完视频，获得能力加成",
        ExtraChallenge => "看完视频，再玩一次挑战",
        Gift => "看完视频，领取钥匙",
        Pass => "看完视频，跳过本关",
        Skin => "看完视频，获得手掌兑换码",
        LevelWinBonus => "看完视频，金币翻五倍",
        Mission => "看完视频，开始挑战任务",
        _ => "看完视频，领取奖励",
    };
}
