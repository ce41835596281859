using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// A switch that is on or off. A click flips it; any change of <see cref="IsOn"/> (click or code)
/// raises <see cref="ValueChanged"/>, whose listeners read <see cref="IsOn"/>. <see cref="ShownWhenOn"/>
/// is active while on (a check mark, a knob on the right), <see cref="ShownWhenOff"/> while off. In a <see cref="UiToggleGroup"/> switching one
/// on switches the others off.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;
    private UiToggleGroup? _group;
    private SceneObject? _shownWhenOn, _shownWhenOff;

    public GameEvent ValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Active while on; optional.</summary>
    public SceneObject? ShownWhenOn
    {
        get => _shownWhenOn;
        set { _shownWhenOn = value; ShowState(); }
    }

    /// <summary>Active while off; optional.</summary>
    public SceneObject? ShownWhenOff
    {
        get => _shownWhenOff;
        set { _shownWhenOff = value; ShowState(); }
    }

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
        if (_isOn && _group != null && !_group.AllowAllOff) return;
        IsOn = !_isOn;
    }

    protected internal override void OnCreated() => ShowState();

    // The group outlives its toggles when a screen rebuilds its rows.
    protected internal override void OnDestroyed() => Group = null;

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
        _shownWhenOn?.SetEnabled(_isOn);
        _shownWhenOff?.SetEnabled(!_isOn);
    }
}
