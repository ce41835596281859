using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Services;

/// <summary>The words of the publisher's advertisement overlays, in the game's language (Chinese).</summary>
public static class AdOverlayTexts
{
    public static readonly PublisherTexts Chinese = new()
    {
        Badge = "广告",
        BannerSample = "精选好物，点击了解详情",
        NativeSample = "热门推荐，点击查看",
        PushSample = "精彩小视频",
        RewardedTitle = "激励视频",
        InterstitialTitle = "广告",
        RewardCaption = AdPlacements.RewardCaption(""),
        RewardCountdown = "{0} 秒后获得奖励",
        RewardEarned = "奖励已到手，点击关闭领取",
        RewardEarlyWarning = "现在关闭将无法获得奖励",
        InterstitialCountdown = "{0} 秒后结束",
        InterstitialDone = "点击关闭继续游戏",
        Close = "关闭",
        ExitTitle = "退出游戏",
        ExitMessage = "确定要退出游戏吗？\n进度已自动保存",
        ExitQuit = "退出",
        ExitCancel = "继续游戏",
        LandingTitle = "广告详情",
        LandingMessage = "点击广告后会在这里打开它的页面\n没有安装或购买任何东西",
        LandingBack = "返回游戏",
    };
}
