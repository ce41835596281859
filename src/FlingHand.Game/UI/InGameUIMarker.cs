/*
 * Keeps a marker at a fixed offset from its target and shows it for a limited time. Show turns the
 * shapes on, and Warn starts the timer that ends in resetWarn; a positive blinkRate also starts
 * toggleBlink, which reschedules itself while the object stays enabled. Hide takes the same
 * resetWarn path early.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.UI;

/// <summary>The warning marker a shooter flashes over itself for 1.5 s before it fires.</summary>
public class InGameUIMarker : Component, IWarningMarker
{
    public Vector3 offset;
    public Transform? target;
    public ShapeGroup? shapeGroup;
    public Rgba startColor = Rgba.White;
    public float blinkRate = -1;
    public bool isOn;

    protected override void OnCreated()
    {
        shapeGroup = GetComponent<ShapeGroup>();
        if (shapeGroup != null) startColor = shapeGroup.Tint;
    }

    protected override void OnFrame()
    {
        if (target != null && !target.Owner.IsDestroyed) Transform.Position = target.Position + offset;
    }

    public void SetTarget(Enemy enemy) => target = enemy.Transform;

    public void Follow(Transform t) => target = t;

    public void Show()
    {
        if (shapeGroup != null) shapeGroup.Enabled = true;
        Warn();
        // Has to come after Warn, because toggleBlink books its next run only while the object is
        // enabled in the tree.
        if (blinkRate > 0) toggleBlink();
    }

    public void Hide() => resetWarn();

    public void Warn()
    {
        Object.SetEnabled(true);
        // A repeated warning restarts the full 1.5 s instead of ending on the earlier timer.
        CancelScheduled(nameof(resetWarn));
        Schedule(nameof(resetWarn), 1.5f);
    }

    public void resetWarn()
    {
        // A toggle still pending would turn the shapes back on after the reset.
        CancelScheduled(nameof(toggleBlink));
        if (shapeGroup != null)
        {
            shapeGroup.Enabled = false;
            shapeGroup.Tint = startColor;
        }
        Object.SetEnabled(false);
    }

    public void toggleBlink()
    {
        if (shapeGroup != null)
        {
            shapeGroup.Enabled = true;
            shapeGroup.Tint = isOn ? new Rgba(1, 1, 1, 0) : new Rgba(1, 1, 1, 1);
        }
        isOn = !isOn;
        if (Object.EnabledInTree && blinkRate > 0) Schedule(nameof(toggleBlink), blinkRate);
    }
}
