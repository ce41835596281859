using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>A single choice among the shop's hand buttons; keeps the last chosen value.</summary>
public class MultiButtonsMenu : Component
{
    public int value;
    public SimpleUIButton[] buttons = Array.Empty<SimpleUIButton>();
    public bool allowUnselect;
    public string valueString = "";

    protected override void OnFirstFrame() => value = ChoiceGroup.Bind(buttons, OnSelection, value);

    /// <summary>
    /// Without unselecting: only <paramref name="b"/> ends selected. With unselecting allowed the
    /// group behaves as the tab menu does: the tapped button keeps the state its tap gave it and
    /// every other one is cleared, except exchange-code hands, which keep theirs.
    /// </summary>
    public virtual void OnSelection(SimpleUIButton b)
    {
        Engine.Log.Info("[MULTI BUTTONS MENU] " + b.Name);
        ChoiceGroup.Choose(buttons, b, allowUnselect, other => allowUnselect && (other == b || other.IsExchangeCodeHand));
        value = b.value;
        valueString = b.valueString;
    }
}
