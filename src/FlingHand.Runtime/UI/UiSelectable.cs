using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// Base of the elements that react to the pointer (buttons, toggles). The event system presses the
/// nearest selectable on or above the graphic under the pointer and clicks it when the pointer is
/// released over it again. Its look is a tint of <see cref="TintedGraphic"/>: normal, pressed, disabled.
/// </summary>
public abstract class UiSelectable : Component
{
    private UiGraphic? _target;
    private bool _interactable = true;

    /// <summary>Reacts to the pointer; also false while a canvas group above is not interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshLook(); }
    }

    /// <summary>The graphic that shows the look; the first graphic on the same object when not set.</summary>
    public UiGraphic? TintedGraphic
    {
        get => _target ??= Object.GetComponent<UiGraphic>();
        set { _target = value; RefreshLook(); }
    }

    public Vector4 NormalTint { get; set; } = UiColors.White;
    public Vector4 PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f, 1);
    public Vector4 DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.55f);

    /// <summary>Held down by the pointer, with the pointer still over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>From the last layout: false when a canvas group above is not interactable.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Whether a press or click would reach it now.</summary>
    public bool IsInteractable => _interactable && GroupInteractable && IsEnabledInTree;

    internal void SetPressed(bool pressed)
    {
        if (IsPressed == pressed) return;
        IsPressed = pressed;
        RefreshLook();
    }

    /// <summary>Called by the event system when a press is released over this element.</summary>
    internal void PerformClick()
    {
        if (IsInteractable) OnClicked();
    }

    protected abstract void OnClicked();

    internal void RefreshLook()
    {
        if (!IsAlive(this)) return;
        var g = TintedGraphic;
        if (g == null) return;
        g.Tint = !(_interactable && GroupInteractable) ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    protected internal override void OnDeactivated() => SetPressed(false);

    /// <summary>Logs a listener's failure on the engine's log instead of letting it escape.</summary>
    protected void Raise(GameEvent e)
    {
        e.Invoke((log: Object.Engine?.Log, self: this), static (s, ex) =>
        {
            if (s.log != null) s.log.Error($"{s.self.GetType().Name} '{s.self.Name}' listener failed: {ex}");
            else Console.Error.WriteLine(ex);
        });
    }
}
