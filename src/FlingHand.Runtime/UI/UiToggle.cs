using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// A switch that is on or off. A click flips it; any change of <see cref="IsOn"/> (click or code)
/// raises <see cref="ValueChanged"/>, whose listeners read <see cref="IsOn"/>. <see cref="OnGraphic"/>
/// shows while on, <see cref="OffGraphic"/> while off. In a <see cref="UiToggleGroup"/> switching one
/// on switches the others off.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;
    private UiToggleGroup? _group;

    public GameEvent ValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on (a check mark, a knob on the right); optional.</summary>
    public UiGraphic? OnGraphic { get; set; }

    /// <summary>Shown while off; optional.</summary>
    public UiGraphic? OffGraphic { get; set; }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.OnSwitchedOn(this);
        }
    }

    /// <summary>Changes the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnClicked()
    {
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected override void OnLookRefreshed() => ShowState();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (value) _group?.OnSwitchedOn(this);
        if (notify) Raise(ValueChanged);
    }

    private void ShowState()
    {
        if (OnGraphic != null) OnGraphic.Enabled = _isOn;
        if (OffGraphic != null) OffGraphic.Enabled = !_isOn;
    }
}
