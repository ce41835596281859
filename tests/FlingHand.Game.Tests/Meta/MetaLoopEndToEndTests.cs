using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Meta;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Meta;

/// <summary>
/// The loop between levels in the shipped game, through taps: three keys open the chest screen,
/// three wins fill the ring and its hand is claimed, the shop sells and equips a hand that the
/// next level then wears.
/// </summary>
public sealed class MetaLoopEndToEndTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameDriver _driver;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "flinghand-meta-e2e", Guid.NewGuid().ToString("N"));

    public MetaLoopEndToEndTests()
    {
        _host = new HeadlessHost(GameScenes.Definition(), new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Seed = 5 }, SettingsStore.InMemory());
        _driver = new GameDriver(_host);
    }

    private Engine Engine => _host.Engine;
    private GameManager Gm => GameManager.Instance!;
    private LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Get<IPublisherService>()!;
    private T? Find<T>() where T : class => Engine.Objects.FindComponent<T>();

    private void Tap(Component widget)
    {
        var rect = widget.GetComponent<UiRect>()!;
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        _driver.Tap(rect.ScreenRect.Center);
    }

    private void WaitForTitle(int levelIndex)
    {
        _driver.StepUntil(() => Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start
            && Find<StartUI>() != null && !(NativeAdManger.Current?.tranSition?.Object.EnabledSelf ?? true), 1500, "title up");
        Assert.Equal(levelIndex, Gm.levelIndex);
    }

    /// <summary>Starts play with a tap on the ground; every enemy dies as the skip reward kills them.</summary>
    private void PlayAndWin(int keysPicked = 0)
    {
        _driver.Tap(new Vector2(270, 330));
        Assert.Equal(State.Playing, Gm.currentState);
        for (int i = 0; i < keysPicked; i++) Gm.pickupKey();
        Gm.SkipLevel();
        _driver.StepUntil(() => Gm.currentState == State.Win, 600, "win");
        _driver.RunFrames(1);
    }

    [Fact]
    public void ChestThenRingClaimThenShop_TheHandBoughtIsTheOneInPlay()
    {
        Publisher.Script(AdPlacements.UnlockSkin, AdOutcome.WatchToEnd);
        WaitForTitle(0);
        // A player who bought the removal of interstitials: the loop runs without them.
        Gm.showAds = false;

        // Level 1 with three keys picked up: the chest screen opens half a second after the win.
        PlayAndWin(keysPicked: 3);
        var chestRoot = Find<MainScene>()!.ChestScreenPrefab!;
        _driver.StepUntil(() => chestRoot.EnabledInTree, 60, "chest screen");
        var screen = chestRoot.GetComponent<ChestScreen>()!;
        _driver.RunFrames(1);
        int coins = Gm.coins;
        var chests = chestRoot.FindComponentsDownward<ChestButton>().ToArray();
        foreach (var i in new[] { 8, 3, 5 }) Tap(chests[i].btnSimple!);
        Assert.Equal(0, Gm.keys);
        Assert.Equal(ChestScreen.HandPrize, chests[5].prize);
        Assert.False(Gm.chestSkins[0].locked);
        Assert.Equal(coins + chests[8].prize + chests[3].prize, Gm.coins);
        _driver.StepUntil(() => screen.NoThanks!.Object.EnabledInTree, 400, "no thanks");
        Tap(screen.NoThanks!);
        Assert.False(chestRoot.EnabledSelf);
        // After the first level the bonus is free and leads on by itself.
        var win = Find<WinScreenUI>()!;
        Tap(win.doubleCoinsButton!);
        WaitForTitle(1);

        // Level 2 reaches the first hand's unlock level: its claim screen is declined.
        PlayAndWin();
        _driver.StepUntil(() => Find<UnlockScreen>() != null, 300, "claim screen");
        Tap(Find<UnlockScreen>()!.noThanks!);
        win = Find<WinScreenUI>()!;
        _driver.StepUntil(() => win.buttonsContainer!.Object.EnabledInTree, 60, "continue");
        Tap(win.buttonsContainer!);
        WaitForTitle(2);

        // Level 3, the third win: the ring is full and its hand claimed; the next level starts by itself.
        PlayAndWin();
        Assert.Equal(1f, Gm.unlockLevel);
        var ring = Find<UnlockHandProgressRV>()!;
        string progressHand = ring.skin!.id;
        _driver.StepUntil(() => ring.claimBtn!.Owner.EnabledInTree, 200, "ring claim");
        Tap(ring.claimBtn!.Owner.GetComponent<UiButton>()!);
        WaitForTitle(3);
        Assert.Equal(progressHand, Gm.handSkin!.id);
        Assert.False(Publisher.IsShowing(AdPlacements.Native));
        Assert.Equal(1, Engine.Store.GetInt(progressHand));

        // The shop: a common hand for 2000 coins, equipped, and worn back in the level.
        Gm.coins = 2000;
        Tap(Find<StartUI>()!.m_btnShop!);
        _driver.StepUntil(() => Find<ShopScene>() != null && !(NativeAdManger.Current?.tranSition?.Object.EnabledSelf ?? true), 600, "shop");
        var shop = Find<ShopScene>()!;
        Tap(shop.commonTab!.btnSimple!);
        _driver.RunFrames(30);
        Tap(shop.unlockCommonButton!.Owner.GetComponent<UiButton>()!);
        Assert.Equal(0, Gm.coins);
        string bought = Gm.handSkin!.id;
        Assert.NotEqual(progressHand, bought);
        Assert.Equal("common", Gm.handSkin.category);
        Assert.Equal(bought, Engine.Store.GetString(StoredKeys.Skin));
        var back = Engine.Objects.FindObject("Back")!.GetComponent<UiButton>()!;
        Tap(back);
        WaitForTitle(3);
        Assert.Equal(bought, Gm.player!.handSkin!.id);
        Assert.Equal(Gm.handSkin.handMaterial, Gm.player.gravityGun!.handMesh!.Material);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
