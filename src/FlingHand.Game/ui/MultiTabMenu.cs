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

    protected override void OnFirstFrame()
    {
        foreach (var b in buttons)
        {
            var button = b;
            button.onMouseDown.AddListener(() => OnSelection(button));
            if (button.isSelected) value = button.value;
        }
    }

    public virtual void OnSelection(SimpleUIButton b)
    {
        Engine.Log.Info("[MULTI TAB MENU] " + b.Name);
        bool clearAll = !allowUnselect || (DateManager.Instance?.isNewSkin ?? false);
        foreach (var other in buttons)
        {
            // With unselecting allowed, the tapped tab keeps the state its own tap gave it.
            if (!clearAll && other == b) continue;
            other.isSelected = false;
            other.UpdateState();
        }
        if (!allowUnselect) b.isSelected = true;
        b.UpdateState();
        value = b.value;
        valueString = b.valueString;
    }
}
