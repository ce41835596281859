using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// Controls a whole subtree of the interface at once: its alpha (multiplied down the tree), whether
/// its buttons and toggles react, and whether it stops the pointer (when not, the pointer passes to
/// whatever lies beneath, and the subtree does not count as "over the interface").
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1;
    private bool _interactable = true;
    private bool _blocksPointer = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0, 1); Changed(); } }
    public bool Interactable { get => _interactable; set { _interactable = value; Changed(); } }
    public bool BlocksPointer { get => _blocksPointer; set { _blocksPointer = value; Changed(); } }

    protected internal override void OnActivated() => Changed();
    protected internal override void OnDeactivated() => Changed();

    private void Changed()
    {
        if (Object.Engine is { } engine) UiCanvasRegistry.Peek(engine)?.MarkDirty();
    }
}
