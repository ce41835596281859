using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>
/// The surprise gift: each opening reveals (and stores) one more digit of a locked egg hand's code;
/// a rewarded video shows the whole code for this opening only. With the code complete the player
/// goes on to the keypad.
/// </summary>
public class SurprisedGiftPanel : Component
{
    public UiText? showCodeText;
    public UiButton? btn_Get, btn_Ad, btn_Close;
    public EggExchagePanel? eggPanel;
    public StartUI? _startUi;
    public EggIcon? icon;
    public NewHandSkin? skin;

    /// <summary>The hand in 3D over the picture (optional).</summary>
    public PanelEggModel? model;

    protected override void OnCreated()
    {
        btn_Get?.Clicked.Subscribe(OnClickGet);
        btn_Ad?.Clicked.Subscribe(OnClickAD);
        btn_Close?.Clicked.Subscribe(OnClickClose);
    }

    public bool IsOpen => Object.EnabledInTree;

    private string Prefix => GameTexts.Of(Engine).Get(TextIds.GiftCode);

    public void OnOpen(NewHandSkin _skin)
    {
        skin = _skin;
        if (showCodeText != null) showCodeText.Text = Prefix + _skin.ShowCode();
        int n = _skin.unlockCodeIndex.Count;
        btn_Get?.Object.SetEnabled(n > ExchangeManager.CodeLength - 1);
        bool ready = NativeAdManger.Current?.IsAdReady(AdPlacements.Skin) ?? false;
        btn_Ad?.Object.SetEnabled(n < ExchangeManager.CodeLength && ready);
        _startUi?.ActivationPushItem(false);
        icon?.Paint(_skin.look);
        Object.SetEnabled(true);
        model?.Show(_skin);
        icon?.ShowFlat(model?.Shown == null);
        GlobalDate.popSurprised = false;
    }

    public void OnClickAD()
    {
        UiSound.PlayClick();
        NativeAdManger.Current?.OpenAd(AdPlacements.Skin, ShowAllCode);
    }

    /// <summary>The video's reward: the whole code, shown and never stored.</summary>
    public void ShowAllCode()
    {
        if (skin == null) return;
        if (showCodeText != null) showCodeText.Text = Prefix + skin.code;
        btn_Get?.Object.SetEnabled(true);
        btn_Ad?.Object.SetEnabled(false);
    }

    public void OnClickGet()
    {
        UiSound.PlayClick();
        Object.SetEnabled(false);
        // This panel's hold on the push view ends here; the keypad takes its own.
        _startUi?.ActivationPushItem(true);
        eggPanel?.OpenPanle();
    }

    public void OnClickClose()
    {
        UiSound.PlayClick();
        Object.SetEnabled(false);
        _startUi?.ActivationPushItem(true);
    }
}
