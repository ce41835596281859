using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>A button of the screen-space interface with an optional selected state and a payload for choice groups.</summary>
public class SimpleUIButton : Component
{
    public GameEvent onMouseDown = new();
    public UiButton? btnSimple;
    public bool selectable;
    public bool isSelected;
    public Transform? selectedState;
    public int value;
    public string valueString = "";

    protected override void OnFirstFrame()
    {
        if (selectable && selectedState != null) UpdateState();
        btnSimple?.Clicked.Subscribe(OnTouch);
    }

    public virtual void OnTouch()
    {
        if (selectable) isSelected = !isSelected;
        UpdateState();
        onMouseDown.Invoke(this, static (self, e) => self.Engine.Log.Error($"{self.Name} listener failed: {e}"));
    }

    public void UpdateState() => selectedState?.Owner.SetEnabled(isSelected);

    /// <summary>Exchange-code hands keep their selection in a group that allows unselecting.</summary>
    public virtual bool IsExchangeCodeHand => false;
}
