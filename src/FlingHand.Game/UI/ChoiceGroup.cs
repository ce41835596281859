namespace FlingHand.Game.UI;

/// <summary>What the two single-choice groups share: binding their buttons and taking a choice.</summary>
internal static class ChoiceGroup
{
    /// <summary>Routes each button's activation to <paramref name="onSelection"/>; returns the value of the last button that starts selected.</summary>
    public static int Bind(IEnumerable<SimpleUIButton> buttons, Action<SimpleUIButton> onSelection, int value)
    {
        foreach (var button in buttons)
        {
            button.onMouseDown.Subscribe(() => onSelection(button));
            if (button.isSelected) value = button.value;
        }
        return value;
    }

    /// <summary>Clears every button but those kept, then settles <paramref name="b"/>: selected unless unselecting is allowed.</summary>
    public static void Choose(IEnumerable<SimpleUIButton> buttons, SimpleUIButton b, bool allowUnselect, Func<SimpleUIButton, bool> keep)
    {
        foreach (var other in buttons)
        {
            if (keep(other)) continue;
            other.isSelected = false;
            other.UpdateState();
        }
        if (!allowUnselect) b.isSelected = true;
        b.UpdateState();
    }
}
