/*
 * Checks the small bomb bought during a level: how it is paid for, where it appears and when it
 * can be seen. Each test starts the sixth level through AtLevelSix, sets the coins, calls buyBomb
 * on the scene and then looks for bombs below the player's item spawn point.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Gameplay.Items;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Platform;
using static FlingHand.Game.Tests.Items.ItemHarness;

namespace FlingHand.Game.Tests.Items;

public class SmallBombTests
{
    private static PlayHarness AtLevelSix(out MainScene scene)
    {
        // levelIndex counts from zero, so 5 is the sixth level.
        var h = PlayHarness.WithLevel(Level(), gm => gm.levelIndex = 5);
        scene = h.Engine.Objects.FindComponent<MainScene>()!;
        return h;
    }

    private static SmallPlayerBomb[] Bombs(PlayHarness h) =>
        h.Gm.player!.playerItemSpawn!.Owner.FindComponentsDownward<SmallPlayerBomb>(true).ToArray();

    [Fact]
    public void BoughtBomb_AppearsAtTheSpawnPoint_HiddenForItsFirstMoment()
    {
        using var h = AtLevelSix(out var scene);
        h.StartPlaying();
        h.Gm.coins = 120;
        scene.buyBomb();
        var bomb = Assert.Single(Bombs(h));
        // The first small bomb costs 50, so 120 coins become 70.
        Assert.Equal(70, h.Gm.coins);
        Assert.Same(h.Gm.player!.playerItemSpawn, bomb.Transform.Parent);
        Assert.Equal(MainScene.BombSlot(1), bomb.Transform.LocalPosition);
        h.Game.Driver.RunFrames(1);
        Assert.False(bomb.bombObject!.Owner.EnabledSelf);
        h.RunSeconds(0.5f);
        // The bomb is still hidden after half a second and must be visible 0.15 seconds later,
        // which pins the moment between the two.
        Assert.False(bomb.bombObject.Owner.EnabledSelf);
        h.RunSeconds(0.15f);
        Assert.True(bomb.bombObject.Owner.EnabledSelf);

        // It waits where it was put until the hand takes it, then its fuse burns.
        h.RunSeconds(1f);
        Assert.True(Vector3.Distance(MainScene.BombSlot(1), bomb.Transform.LocalPosition) < 1e-4f);
        Hold(h, bomb.Object);
        h.Game.Driver.RunFrames(1);
        Assert.True(bomb.FuseParticles!.Owner.EnabledSelf);
    }

    [Theory]
    [InlineData(60, true, 1, 10, false)]   // coins suffice: coins pay, no video
    [InlineData(10, true, 1, 10, false)]   // too few coins, a video ready: the video pays
    [InlineData(10, false, 0, 10, true)]   // too few coins, no video: a tip, nothing given
    public void Payment_CoinsFirst_ThenAVideo(int coins, bool videoReady, int bombs, int coinsAfter, bool tip)
    {
        using var h = AtLevelSix(out var scene);
        h.StartPlaying();
        // The video's outcome has to be scripted before buyBomb, which may ask for it at once.
        h.Game.Publisher.Script(AdPlacements.Bomb, videoReady ? AdOutcome.WatchToEnd : AdOutcome.NotReady);
        h.Gm.coins = coins;
        scene.buyBomb();
        // Long enough for a scripted video to play out and hand over its bomb.
        h.RunSeconds(7f);
        Assert.Equal(bombs, Bombs(h).Length);
        Assert.Equal(coinsAfter, h.Gm.coins);
        // A video opens only if it is needed and ready: of the three cases, just the one with 10
        // coins and a video.
        Assert.Equal(coins < 50 && videoReady, h.Game.Publisher.Opened.Contains(AdPlacements.Bomb));
        Assert.Equal(tip, NativeAdManger.Current!.cur_tip == GameTexts.Of(h.Engine).Get(TextIds.TipNotEnoughCoins));
    }
}
