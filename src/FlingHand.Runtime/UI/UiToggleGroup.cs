using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>At most one toggle of the group is on; switching one on switches the others off (each raises its change).</summary>
public sealed class UiToggleGroup : Component
{
    private readonly List<UiToggle> _toggles = new();

    /// <summary>When false a click on the toggle that is on leaves it on.</summary>
    public bool AllowAllOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    public UiToggle? SwitchedOnToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(UiToggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(UiToggle t) => _toggles.Remove(t);

    internal void OnSwitchedOn(UiToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }
}
