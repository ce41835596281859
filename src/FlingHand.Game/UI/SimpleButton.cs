using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>
/// An in-world button on a 2D collider, activated by the scene controllers' tap dispatch through
/// <see cref="OnTouch"/>. A tap that also lies over the screen-space interface belongs to the
/// interface and does nothing here.
/// </summary>
public class SimpleButton : Component
{
    public GameEvent onMouseDown = new();
    public bool selectable;
    public bool isSelected;
    public Transform? selectedState;
    public int value;
    public string valueString = "";

    protected override void OnFirstFrame()
    {
        if (selectable && selectedState != null) UpdateState();
    }

    public virtual void OnTouch()
    {
        if (GameManager.Instance?.isMousePositionOverUI() ?? false) return;
        if (selectable) isSelected = !isSelected;
        UpdateState();
        onMouseDown.Invoke(this, static (self, e) => self.Engine.Log.Error($"{self.Name} listener failed: {e}"));
        UiSound.PlayClick();
    }

    /// <summary>Shows <see cref="selectedState"/> exactly while selected.</summary>
    public void UpdateState() => selectedState?.Owner.SetEnabled(isSelected);
}
