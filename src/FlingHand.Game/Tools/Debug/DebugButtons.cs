using FlingHand.Game.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tools.Debug;

/// <summary>A debug-menu button standing for one level template.</summary>
public class LevelDebugButton : SimpleButton
{
    public ObjectTemplate? level;
}

/// <summary>A debug-menu button standing for one hand skin (or, through its value text, a language).</summary>
public class SkinsDebugButton : SimpleButton
{
    public HandSkin? skin;
}

/// <summary>Keeps at most one of its selectable buttons selected: choosing one lets go of the others.</summary>
public sealed class DebugButtonGroup : Component
{
    public List<SimpleButton> buttons = new();

    protected override void OnCreated()
    {
        foreach (var b in buttons)
        {
            var chosen = b;
            b.onMouseDown.Subscribe(() => Chose(chosen), this);
        }
    }

    private void Chose(SimpleButton chosen)
    {
        if (!chosen.isSelected) return;
        foreach (var b in buttons)
        {
            if (ReferenceEquals(b, chosen) || !b.isSelected) continue;
            b.isSelected = false;
            b.UpdateState();
        }
    }

    /// <summary>The selected button, the last one in the list when several are.</summary>
    public SimpleButton? Selected => buttons.LastOrDefault(b => b.isSelected);
}
