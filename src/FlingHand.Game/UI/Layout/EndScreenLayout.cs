/*
 * Describes the win and fail screens as templates whose factories build a fresh object tree each
 * time they run. BuildWin assembles the win screen around a WinScreenUI component, filling its
 * fields as each widget is made and calling BuildTaskOffer and the unlock and ability layouts for
 * the rest; BuildFail does the same on a smaller scale for FallScreenUI. Sibling order matters,
 * because later children draw over earlier ones. BesideIcon is a small component that keeps the
 * video button's label placed according to its icon.
 */
using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>The win and fail screens, made fresh each time their state is entered (templates for the state activators).</summary>
public static class EndScreenLayout
{
    /// <summary>
    /// Lower than the chest screen's 12 and the exchange panels' 25, so both of those lie above
    /// these screens.
    /// </summary>
    public const int SortOrder = 10;

    /// <summary>
    /// Texts and tuning are looked up inside the factory, so each new screen reads the values
    /// current at that moment. The levelProgress transform is captured once, when the template is
    /// made.
    /// </summary>
    public static ObjectTemplate WinScreen(Transform? levelProgress) =>
        new("WinScreen", engine => BuildWin(levelProgress, GameTexts.Of(engine), GameTuning.Of(engine).Pace));

    /// <summary>
    /// Needs no tuning or progress, just the texts of the engine that runs the factory.
    /// </summary>
    public static ObjectTemplate FailScreen() => new("FailScreen", engine => BuildFail(GameTexts.Of(engine)));

    /// <summary>One flying coin of the burst.</summary>
    public static ObjectTemplate Coin() => new("Coin", _ =>
    {
        // A bare rectangle with the icon inside; the coin effect gets this template and can make
        // as many coins from it as it needs.
        var coin = new SceneObject("Coin");
        coin.AddComponent<UiRect>().Set(UiKit.Center, UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(84, 84));
        HudLayout.CoinIcon(coin, UiKit.Center, Vector2.Zero, 84);
        return coin;
    });

    private static SceneObject BuildWin(Transform? levelProgress, GameTexts texts, PaceTuning pace)
    {
        var root = new SceneObject("WinScreen");
        root.AddComponent<UiRect>().Stretch();
        var win = root.AddComponent<WinScreenUI>();
        win.levelProgress = levelProgress;
        UiKit.Backdrop(root, "Dim", UiColors.FromHex("#0B1020A0"), blocks: true);
        // Its own counter over the dim, where the HUD's sits: the coins fly to it and it counts the bonus up.
        var counter = HudLayout.CoinCounter(root).Object;
        // Hidden at first, so the reward panel is the one coin amount this screen shows until the
        // counter is enabled.
        counter.SetEnabled(false);
        win.coinUI = counter.Transform;

        var fx = UiKit.Node(root, "WinFX", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(700, 700)).Object;
        fx.AddComponent<WinFX>();
        // A radius of half the size turns each image into a circle (340 of 680, 230 of 460). The
        // two translucent discs overlap, which makes the middle brighter than the rim.
        UiKit.Image(fx, "Glow", UiKit.Center, Vector2.Zero, new Vector2(680, 680), UiColors.FromHex("#FFD23F30"), radius: 340);
        UiKit.Image(fx, "Glow2", UiKit.Center, Vector2.Zero, new Vector2(460, 460), UiColors.FromHex("#FFD23F40"), radius: 230);
        fx.AddComponent<Pulse>();

        // Shares the anchor of the glow and is added after it, so the ribbon lies on top of the
        // light.
        var ribbon = UiKit.Image(root, "Ribbon", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(820, 190), UiPalette.Orange, radius: 95);
        UiKit.Label(ribbon.Object, texts.Get(TextIds.LevelComplete), 100, UiPalette.White, shadow: true);

        var reward = UiKit.Image(root, "Reward", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(520, 150), UiPalette.Bar, radius: 75).Object;
        HudLayout.CoinIcon(reward, UiKit.Left, new Vector2(30, 0), 110, pivot: UiKit.Left);
        win.cointext = UiKit.Text(reward, "Amount", UiKit.Right, new Vector2(-50, 0), new Vector2(320, 130), "0", 90, UiPalette.Gold, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right);

        // Sits at the same height as the Reward panel and starts disabled; its text is empty until
        // the bonus is written into it.
        var after = UiKit.Node(root, "AfterRewardedFX", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(700, 200)).Object;
        HudLayout.CoinIcon(after, UiKit.Left, new Vector2(60, 0), 130, pivot: UiKit.Left);
        win.doubleCointext = UiKit.Text(after, "Bonus", UiKit.Right, new Vector2(-60, 0), new Vector2(480, 180), "", 120, UiPalette.Gold, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right);
        after.AddComponent<Pulse>();
        after.SetEnabled(false);
        win.AfterRewardedFX = after;

        // The button's own label is left empty because the face gets a separate label below, one
        // that can move aside for the video icon.
        win.doubleCoinsButton = UiKit.Button(root, "DoubleCoins", new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(700, 170), "", ButtonStyle.Video);
        var face = win.doubleCoinsButton.TintedGraphic!.Object;
        win.image_ad = UiKit.Image(face, "VideoIcon", UiKit.Left, new Vector2(50, 0), new Vector2(100, 76), UiColors.FromHex("#FFFFFFE0"), radius: 18, pivot: UiKit.Left);
        UiKit.Label(win.image_ad.Object, "▶", 50, UiPalette.Purple);
        var label = UiKit.Text(face, "Label", UiKit.Center, new Vector2(50, 0), new Vector2(500, 150), texts.Get(TextIds.ClaimFiveTimes), 66, UiPalette.White, shadow: true);
        // The shift matches the label's starting offset of 50, so nothing jumps on the first frame
        // while the icon is showing.
        var beside = label.Object.AddComponent<BesideIcon>();
        beside.icon = win.image_ad.Object;
        beside.shift = 50;

        win.buttonsContainer = UiKit.Button(root, "Continue", new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(420, 120), texts.Get(TextIds.Continue), ButtonStyle.Quiet, 58);

        // The layouts from here on add to the same root in drawing order: unlock, task offer,
        // ability progress bar, coin burst, ability offer. Moving one changes what it covers.
        UnlockLayout.AddTo(root, win.buttonsContainer.Transform, texts);
        win.obj_Task = BuildTaskOffer(root, win, texts, pace);
        Abilities.AbilityLayout.ProgressBar(root, texts);

        var burst = UiKit.Fill(root, "CoinBurstArea").Object;
        win.coinBurstParent = burst.Transform;
        // Each run of this factory gives a new burst object with its own effect and coin template.
        // The bursts belong under coinBurstParent, the full-size area made just above.
        win.CoinSpawnerSmall = new ObjectTemplate("CoinSpawnerSmall", _ =>
        {
            var b = new SceneObject("CoinBurst");
            b.AddComponent<UiRect>().Stretch();
            var effect = b.AddComponent<WinCoinsEffect>();
            effect.isUI = true;
            effect.coinPrefab = Coin();
            return b;
        });
        // Last, so the offer covers the flying coins too.
        win.ability_task = Abilities.AbilityLayout.Offer(root, texts);
        return root;
    }

    /// <summary>
    /// Builds one card for two kinds of task and stores its widgets on the win component, while the
    /// panel itself is returned for the caller to store.
    /// </summary>
    private static SceneObject BuildTaskOffer(SceneObject root, WinScreenUI win, GameTexts texts, PaceTuning pace)
    {
        var panel = UiKit.Fill(root, "TaskOffer").Object;
        UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(panel, "Card", UiKit.Center, Vector2.Zero, new Vector2(900, 1000)).Object;
        UiKit.Text(card, "Heading", UiKit.Top, new Vector2(0, -60), new Vector2(800, 100), texts.Get(TextIds.TaskTitle), 84, UiPalette.Ink, pivot: UiKit.Top);

        // The two icons share one position, as do the two titles, so one of each pair has to be
        // hidden before the card is shown.
        win.icon_hostage = TaskIcon(card, "HostageIcon", UiPalette.Blue, texts.Get(TextIds.HostageIcon));
        win.icon_gem = TaskIcon(card, "GemIcon", UiPalette.Purple, "◆");
        // The seconds are formatted into the text here, once per screen; a later change of the
        // tuning shows up on the next win screen.
        win.title_hostage = UiKit.Text(card, "HostageTitle", UiKit.Center, new Vector2(0, 20), new Vector2(800, 160), texts.Format(TextIds.HostageOffer, pace.HostageTaskSeconds), 54, UiPalette.InkSoft).Object;
        win.title_gem = UiKit.Text(card, "GemTitle", UiKit.Center, new Vector2(0, 20), new Vector2(800, 160), texts.Format(TextIds.GemOffer, pace.GemTaskSeconds), 54, UiPalette.InkSoft).Object;

        // The free and video buttons occupy the same spot with the same size. Both are built
        // enabled, so the code that opens the offer has to choose between them.
        win.btn_task = UiKit.Button(card, "Free", UiKit.Bottom, new Vector2(0, 230), new Vector2(560, 140), texts.Get(TextIds.PlayFree), ButtonStyle.Go, 62);
        win.btn_taskAd = UiKit.Button(card, "Video", UiKit.Bottom, new Vector2(0, 230), new Vector2(560, 140), texts.Get(TextIds.WatchToPlay), ButtonStyle.Video, 62);
        win.btn_closetask = UiKit.Button(card, "Decline", UiKit.Bottom, new Vector2(0, 90), new Vector2(380, 100), texts.Get(TextIds.Decline), ButtonStyle.Quiet, 50);
        panel.SetEnabled(false);
        return panel;
    }

    /// <summary>
    /// The radius of 100 on a 200 square makes a disc. The object is returned rather than the
    /// image, so callers can switch disc and symbol together.
    /// </summary>
    private static SceneObject TaskIcon(SceneObject card, string name, Vector4 color, string symbol)
    {
        var icon = UiKit.Image(card, name, UiKit.Center, new Vector2(0, 230), new Vector2(200, 200), color, radius: 100);
        UiKit.Label(icon.Object, symbol, 110, UiPalette.White, shadow: true);
        return icon.Object;
    }

    /// <summary>
    /// The dim backdrop comes first so that it lies behind the ribbon, the text and the button
    /// while blocking touches to what is below the screen.
    /// </summary>
    private static SceneObject BuildFail(GameTexts texts)
    {
        var root = new SceneObject("FailScreen");
        root.AddComponent<UiRect>().Stretch();
        UiKit.Backdrop(root, "Dim", UiColors.FromHex("#200A10B0"), blocks: true);
        var ribbon = UiKit.Image(root, "Ribbon", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(820, 190), UiPalette.Red, radius: 95);
        var title = UiKit.Label(ribbon.Object, texts.Get(TextIds.LevelFailed), 100, UiPalette.White, shadow: true);
        UiKit.Text(root, "Comfort", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 110), texts.Get(TextIds.FailComfort), 62, UiPalette.White, shadow: true);
        var fail = root.AddComponent<FallScreenUI>();
        fail.title = title;
        fail.btnRestart = UiKit.Button(root, "Restart", new Vector2(0.5f, 0.46f), Vector2.Zero, new Vector2(600, 170), texts.Get(TextIds.TryAgain), ButtonStyle.Go, 70);
        return root;
    }
}

/// <summary>Moves a label aside for an icon while the icon shows, and centres it when the icon is hidden.</summary>
public sealed class BesideIcon : Component
{
    /// <summary>
    /// With no icon set the label is treated as if the icon were hidden, and stays centred.
    /// </summary>
    public SceneObject? icon;
    public float shift;

    /// <summary>
    /// Checks every frame instead of waiting for a signal, so whoever toggles the icon need not
    /// know about the label.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        // EnabledSelf is the icon's own switch, so a hidden parent does not count as a hidden
        // icon. With a shift of 50, x is 50 while the icon is on and 0 otherwise.
        float x = icon != null && icon.EnabledSelf ? shift : 0;
        // Writes only on a change, which spares the rectangle an assignment each frame, and leaves
        // the vertical offset alone.
        if (rect.AnchorOffset.X != x) rect.AnchorOffset = new Vector2(x, rect.AnchorOffset.Y);
    }
}
