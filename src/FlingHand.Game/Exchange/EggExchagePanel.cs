using System.Text;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>
/// The keypad of the title screen: six digits are typed, then redeemed for their egg hand, which is
/// unlocked for good and put on the player's hand at once. The typed digits live while the panel is
/// shown; hiding it by any means clears them.
/// </summary>
public class EggExchagePanel : Component
{
    public UiText? showCode;
    public StartUI? startUI;
    public GetEggSkinPanel? _getEggSkinPanel;
    public Player? player;
    public StringBuilder code = new();

    /// <summary>The digit keys, "0".."9" by their digit (bound at creation), the clear and redeem keys and the close button.</summary>
    public UiButton?[] digitKeys = new UiButton?[10];
    public UiButton? btn_Clear, btn_Exchange, btn_Close;

    protected override void OnCreated()
    {
        for (int d = 0; d < digitKeys.Length; d++)
        {
            string key = ((char)('0' + d)).ToString();
            digitKeys[d]?.Clicked.Subscribe(() => OnClickKey(key), this);
        }
        btn_Clear?.Clicked.Subscribe(OnclickRestInput);
        btn_Exchange?.Clicked.Subscribe(OnClickExchange);
        btn_Close?.Clicked.Subscribe(Hide);
        Show();
    }

    public bool IsOpen => Object.EnabledInTree;

    public void OpenPanle()
    {
        startUI?.ActivationPushItem(false);
        Object.SetEnabled(true);
        Show();
    }

    public void Hide()
    {
        UiSound.PlayClick();
        Object.SetEnabled(false);
    }

    protected override void OnDeactivated()
    {
        code.Clear();
        Show();
        startUI?.ActivationPushItem(true);
    }

    // On the desktop the keyboard types too: digits, Backspace takes the last one back, Enter redeems.
    protected override void OnFrame()
    {
        var input = Engine.Input;
        for (var k = Key.D0; k <= Key.D9; k++)
            if (input.IsKeyPressed(k)) OnClickKey(((char)('0' + (k - Key.D0))).ToString());
        if (input.IsKeyPressed(Key.Backspace)) OnBackspace();
        if (input.IsKeyPressed(Key.Enter)) OnClickExchange();
    }

    /// <summary>Takes the last typed digit back; with nothing typed, the same tip as clearing nothing.</summary>
    public void OnBackspace()
    {
        if (code.Length == 0)
        {
            Tip(TextIds.TipCodeWrong);
            return;
        }
        code.Length--;
        Show();
    }

    public void OnClickKey(string keycode)
    {
        if (code.Length > ExchangeManager.CodeLength - 1)
        {
            Tip(TextIds.TipCodeSixDigits);
            return;
        }
        // Only digits reach the code: a key bound to anything else would make it unredeemable.
        if (keycode is not { Length: 1 } || !char.IsAsciiDigit(keycode[0])) return;
        UiSound.PlayClick();
        code.Append(keycode);
        Show();
    }

    public void OnclickRestInput()
    {
        if (code.Length == 0)
        {
            Tip(TextIds.TipCodeWrong);
            return;
        }
        UiSound.PlayClick();
        code.Clear();
        Show();
    }

    public void OnClickExchange()
    {
        var exchange = ExchangeManager.Current;
        string typed = code.ToString();
        int index = typed.Length > 0 && exchange != null ? exchange.ExChangeCodeToHand(typed) : -1;
        if (index == -1 || exchange == null || index >= exchange.allNewSkins.Length)
        {
            Tip(TextIds.TipCodeWrong);
            return;
        }
        if (exchange.IsUnlockExchage(index))
        {
            Tip(TextIds.TipCodeUsed);
            return;
        }
        var hand = exchange.allNewSkins[index];
        exchange.UnlockExchangeHand(index);
        Engine.Log.Info($"Exchange code redeemed: egg hand {index} ({hand.id})");
        Core.Sound.SoundManger.Current?.PlaySelect();
        GameManager.Instance?.Haptic(Runtime.Platform.HapticKind.Success);
        Object.SetEnabled(false);
        _getEggSkinPanel?.OnOpen(hand);
        var dates = DateManager.Instance;
        if (dates != null)
        {
            dates.IsNewSkin = true;
            dates.NewSkinIndex = index;
        }
        exchange.handnewSkin = hand;
        (player ?? GameManager.Instance?.player)?.setSkin(hand);
    }

    /// <summary>The typed digits, with a mark for each one still to type.</summary>
    public static string Display(string typed)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < ExchangeManager.CodeLength; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(i < typed.Length ? typed[i] : '_');
        }
        return sb.ToString();
    }

    private void Show()
    {
        if (showCode != null) showCode.Text = Display(code.ToString());
    }

    private void Tip(string id) => NativeAdManger.Current?.PopTip(GameTexts.Of(Engine).Get(id));
}
