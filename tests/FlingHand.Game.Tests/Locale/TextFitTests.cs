/*
 * Drives the game through its screens and measures the text visible on each, collecting misfits in
 * one sorted set so that a single run reports them together. The long test starts a fresh
 * ScreensOverLevel for each saved progress it needs, opens panels by hand or by playing, and calls
 * Check at each stop. Check breaks every visible text into lines with the shared Font and compares
 * the result with the text's box. A second test feeds Check an impossible label to prove that it
 * reports one.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.UI;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Game.Tests.Locale;

/// <summary>
/// Every text on the screens around a level fits its box in both languages, laid out with the game
/// font's own advances the way the painter lays it out: a button's label stays on one line, and no
/// text runs out of the bottom of its box.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// Loaded once for the whole class. If FindFont throws, the type initialiser fails and so does
    /// every test here.
    /// </summary>
    private static readonly FontAdvances Font = new(FindFont());

    [Theory]
    [InlineData(GameLanguages.Chinese)]
    [InlineData(GameLanguages.English)]
    public void EveryShownText_FitsItsBox(string language)
    {
        // A set keeps one copy when the same message comes from repeated checks, as with the two
        // task tutorials, and sorting gives the report a stable order.
        var problems = new SortedSet<string>();
        using (var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 1, language: language))
        {
            Check(s, "title", problems);
            s.Screens.Settings.OnOpen();
            s.Game.Frames(1);
            Check(s, "settings", problems);
            s.Screens.Settings.OnClose();
            s.Game.Ads.exitPanel!.SetEnabled(true);
            s.Game.Frames(1);
            Check(s, "exit panel", problems);
            // Switched off again before play starts, or its texts would be measured a second time
            // under the HUD's name.
            s.Game.Ads.exitPanel.SetEnabled(false);

            s.StartPlay();
            s.Game.Frames(1);
            Check(s, "HUD", problems);
            foreach (var tutorial in new[] { s.Screens.Hud.Hud.tutoHistorge!, s.Screens.Hud.Hud.tutoGem! })
            {
                tutorial.SetEnabled(true);
                s.Game.Frames(1);
                Check(s, "task tutorial", problems);
                tutorial.SetEnabled(false);
            }

            // Killing every enemy of the level is what brings up the win screen; two frames pass
            // before it is measured.
            for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
            s.Game.Frames(2);
            Check(s, "win screen", problems);
            var win = s.Find<WinScreenUI>()!;
            // These parts are switched on directly because Check skips whatever is not enabled in
            // the tree, and their texts would otherwise go unmeasured.
            win.buttonsContainer!.Object.SetEnabled(true);
            win.obj_Task!.SetEnabled(true);
            foreach (var o in new[] { win.title_hostage!, win.title_gem! }) o.SetEnabled(true);
            s.Game.Frames(1);
            Check(s, "task offer", problems);
        }
        using (var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 4, language: language))
        {
            s.StartPlay();
            s.Gm.player!.Die();
            s.Game.Seconds(0.6f);
            // Confirms that the death has really led to the fail state, so the next check cannot
            // pass by measuring another screen.
            Assert.Equal(State.Fail, s.Gm.currentState);
            Check(s, "fail screen", problems);

            s.Game.Engine.Scenes.LoadScene(ShopLayout.Name);
            // The shop is a scene of its own, so the test steps until its ShopScene component
            // exists before measuring anything.
            s.Game.Driver.StepUntil(() => s.Find<FlingHand.Game.UI.Shop.ShopScene>() != null, 60, "shop");
            s.Game.Frames(2);
            Check(s, "shop", problems);
        }
        // One saved progress serves two stops: the ability panel before play, and the ability
        // offer after the level is won.
        using (var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = 3; gm.chargeAbilityForce = 19; gm.chargeAbilitySpeed = 20; }, language: language))
        {
            s.Game.Frames(2);
            Check(s, "ability panel", problems);
            s.StartPlay();
            for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
            s.Game.Frames(2);
            Check(s, "ability offer", problems);
        }
        using (var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 4, language: language))
        {
            s.Game.Frames(2);
            Check(s, "ability unlock", problems);
        }
        using (var s = new ScreensOverLevel(language: language))
        {
            // The egg hand panels, with every hand's name (the longest decides).
            var keypad = s.Game.Engine.Objects.FindComponent<FlingHand.Game.Exchange.EggExchagePanel>(includeInactive: true)!;
            keypad.OpenPanle();
            foreach (char c in "123") keypad.OnClickKey(c.ToString());
            s.Game.Frames(1);
            Check(s, "egg keypad", problems);
            keypad.Hide();
            var exchange = GameSession.Of(s.Game.Engine).Singleton<FlingHand.Game.Exchange.ExchangeManager>()!;
            var gift = s.Game.Engine.Objects.FindComponent<FlingHand.Game.Exchange.SurprisedGiftPanel>(includeInactive: true)!;
            // Scripted before the gift panel is used, so that a video requested for this placement
            // is watched to its end.
            s.Game.Publisher.Script(FlingHand.Game.Services.AdPlacements.Skin, Runtime.Platform.AdOutcome.WatchToEnd);
            gift.OnOpen(exchange.allNewSkins[0]);
            s.Game.Frames(1);
            Check(s, "egg gift", problems);
            gift.ShowAllCode();
            s.Game.Frames(1);
            Check(s, "egg gift, whole code", problems);
            gift.OnClickClose();
            var confirm = s.Game.Engine.Objects.FindComponent<FlingHand.Game.Exchange.GetEggSkinPanel>(includeInactive: true)!;
            foreach (var hand in exchange.allNewSkins)
            {
                confirm.OnOpen(hand);
                s.Game.Frames(1);
                Check(s, "egg confirmation", problems);
            }
        }
        foreach (int levelIndex in new[] { 2, 6 })
            using (var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = levelIndex; gm.coins = 100; gm.historyScorce = 3; }, language: language))
            {
                // The item panel (locked, then each item and the top level), the power panel, the bomb button.
                s.Game.Frames(2);
                var itemsPanel = s.Game.Engine.Objects.FindComponent<FlingHand.Game.UI.Items.PlayerItemsPanel>(includeInactive: true)!;
                var items = s.Find<FlingHand.Game.UI.Items.PlayerItemsUI>()!;
                itemsPanel.Open();
                s.Game.Frames(1);
                Check(s, "item panel", problems);
                items.ShowNextItem();
                s.Game.Frames(1);
                Check(s, "item panel, second item", problems);
                // The level is written straight to the item, so UpdateItem has to be called before
                // the panel's texts are measured. It is put back to 0 before the panel closes,
                // which keeps the later stops from running with a top-level item.
                items.item!.level = FlingHand.Game.Gameplay.PlayerItem.MaxLevel;
                items.UpdateItem();
                s.Game.Frames(1);
                Check(s, "item panel, top level", problems);
                items.item.level = 0;
                itemsPanel.Close();
                var powers = s.Game.Engine.Objects.FindComponent<FlingHand.Game.UI.Items.SuperisePowerPanel>(includeInactive: true)!;
                powers.Open();
                s.Game.Frames(1);
                Check(s, "super-power panel", problems);
                powers.Close();
                s.StartPlay();
                s.Game.Frames(2);
                Check(s, "small-bomb button", problems);
            }
        // The only verdict on the screens comes here, after every stop, so one misfit does not
        // hide the others.
        Assert.True(problems.Count == 0, "Texts that do not fit:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheCheck_FindsALabelTooLongForItsButton()
    {
        // Guards the guard: a label that plainly cannot fit must be reported.
        using var s = new ScreensOverLevel(language: GameLanguages.English);
        // Check reads the Text property directly, so the new label is measured without running a
        // frame.
        UiKit.LabelOf(s.Screens.Title.m_btnShop!)!.Text = "A shop label far too long for a round button";
        var problems = new SortedSet<string>();
        Check(s, "title", problems);
        Assert.Contains(problems, p => p.Contains("A shop label far too long"));
    }

    private static void Check(ScreensOverLevel s, string screen, SortedSet<string> problems) => Check(s.Game.Engine, screen, problems);

    /// <summary>Adds to <paramref name="problems"/> every shown text of <paramref name="engine"/> that does not fit its box.</summary>
    internal static void Check(FlingHand.Runtime.Core.Engine engine, string screen, SortedSet<string> problems)
    {
        // One list serves every text. The counts below rely on BreakLines filling it afresh each
        // time, not adding to the lines of the text before.
        var lines = new List<TextLine>();
        foreach (var text in engine.Objects.FindComponents<UiText>())
        {
            // A disabled parent hides a text too, hence the test on the whole tree; blank text has
            // nothing to fit.
            if (!text.Object.EnabledInTree || string.IsNullOrWhiteSpace(text.Text)) continue;
            var rect = text.Rect.ScreenRect;
            // The font size is scaled to screen pixels to match ScreenRect, and the character
            // spacing below uses the same scale.
            float pixelSize = text.FontSize * text.Rect.PixelScale.Y;
            // A box without width or a font without size cannot be laid out, so such a text is
            // passed over and not reported.
            if (rect.Width <= 0 || pixelSize <= 0) continue;
            float spacing = text.CharacterSpacing * text.Rect.PixelScale.Y;
            TextLayout.BreakLines(text.Text, rect.Width, text.Wrap, Font.At(pixelSize), spacing, lines);

            string what = $"{screen}: '{text.Text.Replace("\n", "\\n")}' ({text.Object.Name})";
            // Line breaks written into the text are allowed on a button. "A\nB" counts as two
            // written lines, so only a third line means that the label has wrapped.
            int written = text.Text.Split('\n').Length;
            if (OnAButton(text) && lines.Count > written) problems.Add($"{what}: a button label wraps to {lines.Count} lines");
            // A pixel of slack: the painter snaps lines to whole pixels.
            float block = pixelSize * text.LineSpacing * (lines.Count - 1) + pixelSize;
            // Line spacing applies between lines, not after the last. Three lines at 20 px with
            // spacing 1.2 need 20 * 1.2 * 2 + 20 = 68 px: a box of 67 still passes, one of 66 is
            // reported.
            if (block > rect.Height + 1) problems.Add($"{what}: {lines.Count} lines need {block:0} px, the box has {rect.Height:0}");
            // Catches what the height test cannot: a text that does not wrap, or a single line
            // that stays too wide.
            if (lines.Any(l => l.Width > rect.Width + 1)) problems.Add($"{what}: a line is wider than its box");
        }
    }

    private static bool OnAButton(UiText text)
    {
        // The search begins at the parent and climbs to the root, so a label nested several levels
        // below its button is still found.
        for (var t = text.Object.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<UiButton>() != null) return true;
        return false;
    }

    private static string FindFont()
    {
        // Climbs from the test output directory towards the drive root until a folder holds the
        // font under assets/fonts, so the font need not be copied beside the tests. Finding none
        // throws, since the measurements mean nothing without the game's own font.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "fonts", GameFont.DefaultFileName);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("game font not found above " + AppContext.BaseDirectory);
    }
}
