/*
 * Opened by EggExchagePanel with the redeemed hand: OnOpen fills and enables the panel, and
 * btn_Get closes it through OnClickClose.
 */
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>Confirms a redeemed code: the new egg hand's name and picture.</summary>
public class GetEggSkinPanel : Component
{
    public UiButton? btn_Get;
    public UiText? nameText;
    public EggIcon? icon;
    public StartUI? startUi;
    public NewHandSkin? skin;

    /// <summary>The hand in 3D over the picture (optional).</summary>
    public PanelEggModel? model;

    protected override void OnCreated() => btn_Get?.Clicked.Subscribe(OnClickClose);

    public bool IsOpen => Object.EnabledInTree;

    public void OnOpen(NewHandSkin _skin)
    {
        skin = _skin;
        if (nameText != null) nameText.Text = _skin.Title;
        icon?.Paint(_skin.look);
        // EggExchagePanel turns the push item on when it is deactivated, so opening turns it off
        // again.
        startUi?.ActivationPushItem(false);
        Object.SetEnabled(true);
        model?.Show(_skin);
        // Must follow Show: the flat egg is drawn only if Shown is null or there is no model.
        icon?.ShowFlat(model?.Shown == null);
    }

    public void OnClickClose()
    {
        UiSound.PlayClick();
        startUi?.ActivationPushItem(true);
        Object.SetEnabled(false);
    }
}
