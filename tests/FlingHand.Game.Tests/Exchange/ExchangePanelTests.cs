/*
 * Follows a code through the keypad that takes it, the panel that confirms the new hand and the
 * gift that reveals a code digit by digit. The nested Title starts the screens over a level and
 * looks panels up on each access, and its helpers run a frame after each tap so that the effect
 * can be checked. A successful redemption runs from the keypad through the exchange manager to the
 * store, the player's hand and the confirm panel. The gift is announced by the static flag
 * GlobalDate.popSurprised, which the tests set before they show the title again.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Exchange;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Exchange;

/// <summary>The three panels over the real title, driven by taps as a player would.</summary>
public class ExchangePanelTests
{
    private const string Sunny = "352871"; // hand 0
    /// <summary>
    /// Compared as exact text, so a change of wording breaks these tests. In order they say that a
    /// code has 6 digits, that a correct code should be entered, and that the code has already been
    /// redeemed.
    /// </summary>
    private const string TipSix = "兑换码为6位数字！", TipWrong = "请输入正确的兑换码！", TipUsed = "该兑换码已兑换！";

    private sealed class Title : IDisposable
    {
        /// <summary>
        /// A test passes its own store when it wants to seed it or read back what was saved.
        /// </summary>
        public Title(SettingsStore? store = null) => S = new ScreensOverLevel(store: store);
        public ScreensOverLevel S { get; }
        public ScreenTestGame Game => S.Game;
        /// <summary>
        /// Inactive objects are included because a closed panel must be found as well. The
        /// null-forgiving mark means that a missing panel fails at its first use.
        /// </summary>
        public T Panel<T>() where T : class => Game.Engine.Objects.FindComponent<T>(includeInactive: true)!;
        public EggExchagePanel Keypad => Panel<EggExchagePanel>();
        public ExchangeManager Exchange => GameSession.Of(Game.Engine).Singleton<ExchangeManager>()!;
        public string Tip => Game.Ads.cur_tip;

        /// <summary>
        /// Goes through the title's own button, so the title has to be showing when this is called.
        /// </summary>
        public void OpenKeypad()
        {
            var entry = Game.Engine.Objects.FindObject("ExchangeCode")!.GetComponent<Runtime.UI.UiButton>()!;
            Game.Tap(entry);
            Game.Frames(1);
        }

        public void Type(string digits)
        {
            foreach (char c in digits)
            {
                // The character's distance from '0' picks the key, so '7' gives digitKeys[7]; the
                // text may hold digits only. The frame after each tap keeps the presses apart.
                Game.Tap(Keypad.digitKeys[c - '0']!);
                Game.Frames(1);
            }
        }

        public void Press(Runtime.UI.UiButton? button)
        {
            Game.Tap(button!);
            Game.Frames(1);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void FiveDigitsAreNoCode_TheSixthIsTaken_TheSeventhRefused()
    {
        using var t = new Title();
        t.OpenKeypad();
        Assert.True(t.Keypad.IsOpen);
        t.Type("35287");
        t.Press(t.Keypad.btn_Exchange);
        // A short code gets the same tip as a wrong one, and the five digits stay in place, so the
        // next key completes them.
        Assert.Equal(TipWrong, t.Tip);
        Assert.Empty(t.Exchange.unlockExchageHand);

        t.Type("1");
        Assert.Equal("3 5 2 8 7 1", t.Keypad.showCode!.Text);
        // The seventh digit is refused with the length tip and the six already typed are left
        // alone.
        t.Type("9");
        Assert.Equal(TipSix, t.Tip);
        Assert.Equal(Sunny, t.Keypad.code.ToString());
    }

    [Fact]
    public void ClearingNothing_Tips_AndHidingThePanelForgetsTheDigits()
    {
        using var t = new Title();
        t.OpenKeypad();
        t.Press(t.Keypad.btn_Clear);
        // Clearing an empty entry answers with the tip for a wrong code.
        Assert.Equal(TipWrong, t.Tip);
        t.Type("12");
        t.Press(t.Keypad.btn_Clear);
        Assert.Equal("", t.Keypad.code.ToString());
        t.Type("34");
        t.Press(t.Keypad.btn_Close);
        Assert.False(t.Keypad.IsOpen);
        t.OpenKeypad();
        // The digits 3 and 4 were typed before closing; an empty code and six blanks show that
        // closing dropped them.
        Assert.Equal("", t.Keypad.code.ToString());
        Assert.Equal("_ _ _ _ _ _", t.Keypad.showCode!.Text);
    }

    [Fact]
    public void TheKeyboard_TypesDigits_TakesTheLastBack_AndRedeems()
    {
        using var t = new Title();
        t.OpenKeypad();
        // Press and release each get a frame of their own, so the same key pressed twice counts as
        // two presses.
        void Key(Runtime.Input.Key k)
        {
            t.Game.Host.Input.PressKey(k);
            t.Game.Frames(1);
            t.Game.Host.Input.ReleaseKey(k);
            t.Game.Frames(1);
        }
        Key(Runtime.Input.Key.Backspace);
        Assert.Equal(TipWrong, t.Tip);
        // Typing 3, 5, 9 and taking one back leaves 3 5; the four digits 2871 typed next complete
        // hand 0's code, 352871.
        foreach (var k in new[] { Runtime.Input.Key.D3, Runtime.Input.Key.D5, Runtime.Input.Key.D9 }) Key(k);
        Key(Runtime.Input.Key.Backspace);
        Assert.Equal("3 5 _ _ _ _", t.Keypad.showCode!.Text);
        // Relies on the digit keys having consecutive values, so that D0 plus 8 is D8.
        foreach (char c in "2871") Key(Runtime.Input.Key.D0 + (c - '0'));
        Key(Runtime.Input.Key.Enter);
        Assert.True(t.Exchange.IsUnlockExchage(0));
        // Closed: keys no longer type.
        Key(Runtime.Input.Key.D1);
        Assert.Equal("", t.Keypad.code.ToString());
    }

    [Fact]
    public void ARealCode_UnlocksItsHand_ConfirmsIt_AndPutsItOnThePlayer_OnceOnly()
    {
        var store = SettingsStore.InMemory();
        using var t = new Title(store);
        t.OpenKeypad();
        t.Type(Sunny);
        t.Press(t.Keypad.btn_Exchange);

        Assert.True(t.Exchange.IsUnlockExchage(0));
        Assert.Equal("0,", store.GetString(StoredKeys.UnlockExchangeHand));
        // The flag says that an egg hand is worn and the index says which one. Index 0 is a real
        // hand, so the index alone could not tell hand 0 from no choice.
        Assert.Equal(1, store.GetInt(StoredKeys.IsNewSkin));
        Assert.Equal(0, store.GetInt(StoredKeys.NewSkinIndex));
        Assert.False(t.Keypad.IsOpen);
        var confirm = t.Panel<GetEggSkinPanel>();
        Assert.True(confirm.IsOpen);
        Assert.Equal("阳光蛋", confirm.nameText!.Text);
        // The player must hold the manager's own object, not an equal copy, so that both see the
        // same state.
        Assert.Same(t.Exchange.allNewSkins[0], t.S.Gm.player!.newHandSkin);
        var haptics = (Runtime.Platform.RecordingHaptics)t.Game.Engine.Services.Get<Runtime.Platform.IHaptics>()!;
        Assert.Contains(Runtime.Platform.HapticKind.Success, haptics.Plays);

        // The new hand stands on the panel in 3D, and goes with it (and its camera with it).
        Assert.Equal("EggHand_egg_hand_sunny", confirm.model!.Shown!.Transform.Children.Single().Owner.Name);
        Assert.True(confirm.model.stageCamera!.Enabled);
        t.Press(confirm.btn_Get);
        Assert.False(confirm.IsOpen);
        // The model and its camera are checked a frame after the panel has closed.
        t.Game.Frames(1);
        Assert.Null(confirm.model.Shown);
        Assert.False(confirm.model.stageCamera.Enabled);

        t.OpenKeypad();
        t.Type(Sunny);
        t.Press(t.Keypad.btn_Exchange);
        Assert.Equal(TipUsed, t.Tip);
        Assert.True(t.Keypad.IsOpen);
        Assert.Equal(Sunny, t.Keypad.code.ToString()); // the typed code stays for another look
        // The refused second try must not append another 0 to the stored list.
        Assert.Equal("0,", store.GetString(StoredKeys.UnlockExchangeHand));
    }

    [Fact]
    public void TheGift_RevealsOneMoreDigitPerOpening_AndTheWholeCodeAtTheSixth()
    {
        var store = SettingsStore.InMemory();
        using var t = new Title(store);
        var gift = t.Panel<SurprisedGiftPanel>();
        var hand = t.Exchange.allNewSkins[5];
        for (int n = 1; n <= 5; n++)
        {
            gift.OnOpen(hand);
            t.Game.Frames(1);
            // Opening n shows n of the six digits and leaves an x for each of the others: after
            // the second opening, 6 - 2 = 4 remain. The Get button stays hidden until no x is
            // left.
            Assert.Equal(6 - n, gift.showCodeText!.Text.Count(c => c == 'x'));
            Assert.False(gift.btn_Get!.Object.EnabledSelf);
            t.Press(gift.btn_Close);
            Assert.False(gift.IsOpen);
        }
        gift.OnOpen(hand);
        Assert.Equal("兑换码: " + hand.code, gift.showCodeText!.Text);
        Assert.True(gift.btn_Get!.Object.EnabledSelf);
        // With the whole code shown, there is nothing left for a video to reveal, so its button
        // goes as Get appears.
        Assert.False(gift.btn_Ad!.Object.EnabledSelf);

        // Once complete, opening again reveals nothing more.
        t.Press(gift.btn_Close);
        gift.OnOpen(hand);
        Assert.Equal("兑换码: " + hand.code, gift.showCodeText!.Text);
        // Six positions are recorded, one for each digit; a further opening must not add a
        // seventh.
        Assert.Equal(6, hand.unlockCodeIndex.Count);

        // Going on opens the keypad, ready to type.
        t.Press(gift.btn_Get);
        Assert.False(gift.IsOpen);
        Assert.True(t.Keypad.IsOpen);
    }

    [Fact]
    public void FromGiftToKeypadAndBack_ThePushViewReturnsToTheTitle()
    {
        using var t = new Title();
        t.Game.Frames(2);
        // The count is compared with its value on the title, so the test does not depend on what
        // that value is.
        int before = t.Game.Ads.closePushPanel;
        var gift = t.Panel<SurprisedGiftPanel>();
        var hand = t.Exchange.allNewSkins[2];
        // Marks all six positions as revealed, so the gift opens complete and its Get button can
        // be pressed at once.
        for (int n = 0; n < 6; n++) hand.SetUnlockCodeIndex(n);
        gift.OnOpen(hand);
        t.Game.Frames(1);
        Assert.Equal(before + 1, t.Game.Ads.closePushPanel);
        t.Press(gift.btn_Get);
        t.Game.Frames(1);
        // The gift closes and the keypad opens in the same step, so the count stays one above the
        // title's. Two would mean that the gift kept its share, none that the keypad did not add
        // its own.
        Assert.Equal(before + 1, t.Game.Ads.closePushPanel);
        t.Press(t.Keypad.btn_Close);
        t.Game.Frames(1);
        Assert.Equal(before, t.Game.Ads.closePushPanel);
    }

    [Fact]
    public void TheVideo_ShowsTheWholeCode_ForThatOpeningOnly()
    {
        var store = SettingsStore.InMemory();
        using var t = new Title(store);
        // Scripts the advert as watched to the end, the outcome that earns the full code.
        t.Game.Publisher.Script(AdPlacements.Skin, AdOutcome.WatchToEnd);
        var gift = t.Panel<SurprisedGiftPanel>();
        var hand = t.Exchange.allNewSkins[8];
        gift.OnOpen(hand);
        t.Game.Frames(1);
        Assert.True(gift.btn_Ad!.Object.EnabledSelf);
        Assert.False(gift.btn_Get!.Object.EnabledSelf);

        t.Press(gift.btn_Ad);
        t.Game.Seconds(8);
        Assert.Equal("兑换码: " + hand.code, gift.showCodeText!.Text);
        Assert.True(gift.btn_Get.Object.EnabledSelf);
        Assert.False(gift.btn_Ad.Object.EnabledSelf);
        // The video changes only what is shown. The record still holds the single digit from this
        // opening, and the store keeps it under the hand's id.
        Assert.Single(hand.unlockCodeIndex);
        Assert.Equal(StoredIndexList.Format(hand.unlockCodeIndex), store.GetString(hand.id));

        t.Press(gift.btn_Close);
        gift.OnOpen(hand);
        // Two openings have now revealed two digits, so 6 - 2 = 4 are hidden again in spite of the
        // video.
        Assert.Equal(4, gift.showCodeText.Text.Count(c => c == 'x'));
    }

    [Fact]
    public void EveryFifthWin_TheTitleOpensTheGift_WithALockedHand()
    {
        using var t = new Title();
        // With hand 6 the only one locked, the gift's random choice has a single possible result.
        for (int i = 0; i < 11; i++) if (i != 6) t.Exchange.UnlockExchangeHand(i);
        // Sets by hand the flag that asks the title to offer a gift, so no levels have to be won
        // here.
        GlobalDate.popSurprised = true;
        // The title shows again (as after a level).
        t.S.Screens.Title.Object.SetEnabled(false);
        t.S.Screens.Title.Object.SetEnabled(true);
        t.Game.Seconds(1);
        var gift = t.Panel<SurprisedGiftPanel>();
        Assert.True(gift.IsOpen);
        Assert.Same(t.Exchange.allNewSkins[6], gift.skin);
        // Opening the gift uses up the flag; left set, it would offer another gift the next time
        // the title shows.
        Assert.False(GlobalDate.popSurprised);
    }

    [Fact]
    public void APlayerWhoStartsAtOnce_KeepsTheGift_AndCanOpenItFromTheTitlesButton()
    {
        using var t = new Title();
        GlobalDate.popSurprised = true;
        t.S.Screens.Title.Object.SetEnabled(false);
        t.S.Screens.Title.Object.SetEnabled(true);
        var button = t.Game.Engine.Objects.FindObject("SurpriseGift", includeInactive: true)!;
        Assert.True(button.EnabledInTree);
        t.S.StartPlay(); // before the panel had time to open
        t.Game.Seconds(1);
        var gift = t.Panel<SurprisedGiftPanel>();
        Assert.False(gift.IsOpen);
        // The panel did not open, so the flag is still set and the gift is not lost.
        Assert.True(GlobalDate.popSurprised);

        // The next title: the player taps the waiting gift.
        t.S.Gm.SetState(State.Start);
        t.Game.Frames(2);
        Assert.True(button.EnabledInTree);
        t.Game.Tap(button.GetComponent<Runtime.UI.UiButton>()!);
        t.Game.Frames(1);
        Assert.True(gift.IsOpen);
        // Opening from the button uses up the offer just as the automatic opening does, and the
        // button goes with it.
        Assert.False(button.EnabledInTree);
        Assert.False(GlobalDate.popSurprised);
    }

    [Fact]
    public void WithEveryHandUnlocked_NoGiftOpens()
    {
        using var t = new Title();
        // With no locked hand there is nothing to give, so neither the panel nor the button may
        // appear although the flag is set.
        for (int i = 0; i < 11; i++) t.Exchange.UnlockExchangeHand(i);
        GlobalDate.popSurprised = true;
        t.S.Screens.Title.Object.SetEnabled(false);
        t.S.Screens.Title.Object.SetEnabled(true);
        t.Game.Seconds(1);
        Assert.False(t.Panel<SurprisedGiftPanel>().IsOpen);
        Assert.False(t.Game.Engine.Objects.FindObject("SurpriseGift", includeInactive: true)!.EnabledInTree);
    }
}
