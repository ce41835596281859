/*
 * Checks how a channel name from the build becomes a Channel value, and how the button for
 * removing ads follows the game's state. Both tests work on static fields, gameChannel and
 * GameManager.ZH_VERSION, so each runs inside its own GameHarness and sets the statics it depends
 * on.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Core;
using FlingHand.Runtime.Core;
using static FlingHand.Game.Services.GlobalDate;

namespace FlingHand.Game.Tests.Services;

public class GlobalDateTests
{
    /// <summary>
    /// Matching is case-sensitive, and names that match nothing give CSJ. "oppovivo" holds both
    /// names and gives VIVO, so vivo wins over oppo. "xxoppoyy" still matches OPPO, yet "huawei "
    /// with a trailing space does not match HuaWei.
    /// </summary>
    [Theory]
    [InlineData("vivo", Channel.VIVO)]
    [InlineData("vivo2", Channel.VIVO)]
    [InlineData("oppovivo", Channel.VIVO)]
    [InlineData("oppo", Channel.OPPO)]
    [InlineData("opposd", Channel.OPPO)]
    [InlineData("xxoppoyy", Channel.OPPO)]
    [InlineData("ad4399", Channel.Ad4399)]
    [InlineData("huawei", Channel.HuaWei)]
    [InlineData("huaweisd", Channel.HuaWei)]
    [InlineData("xiaomi", Channel.XiaoMi)]
    [InlineData("xiaomily", Channel.XiaoMi)]
    [InlineData("xiaomimj", Channel.XiaoMi)]
    [InlineData("meizu", Channel.MeiZu)]
    [InlineData("xingtu", Channel.XINGTU)]
    [InlineData("Huawei", Channel.CSJ)]
    [InlineData("VIVO", Channel.CSJ)]
    [InlineData("huawei ", Channel.CSJ)]
    [InlineData("", Channel.CSJ)]
    [InlineData("csj", Channel.CSJ)]
    public void SetGameChannel_MapsTheChannelString(string text, Channel expected)
    {
        using var h = GameHarness.StartLevel();
        // Starting from MeiZu proves that the CSJ rows come from an assignment, not from a default
        // left untouched.
        gameChannel = Channel.MeiZu;
        SetGameChannel(text);
        Assert.Equal(expected, gameChannel);
    }

    [Fact]
    public void BeforeAnyChannelIsSet_TheChannelIsCsj()
    {
        using var h = GameHarness.StartLevel();
        Assert.Equal(Channel.CSJ, gameChannel);
        // The numeric values are pinned too, so reordering the enum members fails here.
        Assert.Equal(8, (int)Channel.CSJ);
        Assert.Equal(4, (int)Channel.HuaWei);
    }

    [Fact]
    public void NoAdsButton_HidesInTheChineseEditionAndMirrorsAPurchase()
    {
        using var h = GameHarness.StartLevel();
        var obj = new SceneObject("NoAds");
        var button = obj.AddComponent<NoAdsButton>();
        button.defaultState = obj.CreateChild("Default");
        button.loadingState = obj.CreateChild("Loading");
        button.loadingState.SetEnabled(false);
        h.Engine.Spawn(obj);
        bool zh = GameManager.ZH_VERSION;
        try
        {
            // The Chinese edition hides the whole object, so it must be off while the loading and
            // default states are compared.
            GameManager.ZH_VERSION = false;
            h.Gm.iAPInProgress = true;
            h.Driver.RunFrames(1);
            Assert.True(button.loadingState.EnabledSelf);
            Assert.False(button.defaultState.EnabledSelf);
            h.Gm.iAPInProgress = false;
            h.Driver.RunFrames(1);
            Assert.True(button.defaultState.EnabledSelf);
            GameManager.ZH_VERSION = true;
            h.Driver.RunFrames(1);
            // This looks at the button's own object, not at its two child states as above.
            Assert.False(obj.EnabledSelf);
        }
        finally { GameManager.ZH_VERSION = zh; }
    }
}
