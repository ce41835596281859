using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>A single choice among interface buttons (tabs); keeps the last chosen value.</summary>
public class MultiTabMenu : Component
{
    public int value;
    public List<SimpleUIButton> buttons = new();
    public bool allowUnselect;
    public string valueString = "";

    protected override void OnFirstFrame() => value = ChoiceGroup.Bind(buttons, OnSelection, value);

    public virtual void OnSelection(SimpleUIButton b)
    {
        Engine.Log.Info("[MULTI TAB MENU] " + b.Name);
        // With unselecting allowed, the tapped tab keeps the state its own tap gave it (not while an exchange-code hand is worn).
        bool clearAll = !allowUnselect || (DateManager.Instance?.isNewSkin ?? false);
        ChoiceGroup.Choose(buttons, b, allowUnselect, other => !clearAll && other == b);
        value = b.value;
        valueString = b.valueString;
    }
}
