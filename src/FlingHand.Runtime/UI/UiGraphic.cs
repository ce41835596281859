using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI.Drawing;

namespace FlingHand.Runtime.UI;

/// <summary>
/// Something drawn in an element's rectangle. Graphics are drawn in hierarchy order (later siblings
/// and children on top). A graphic with <see cref="CatchesPointer"/> stops the pointer: it counts as
/// "over the interface" and hands presses to the nearest button or toggle on it or above it.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? _rect;
    private Vector4 _tint = UiColors.White;

    /// <summary>RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = UiColors.White;

    public bool CatchesPointer { get; set; } = true;

    /// <summary>The element's rectangle; added to the object when missing.</summary>
    public UiRect Rect => _rect ??= Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    /// <summary>Colour multiplier set by a button or toggle for its pressed and disabled looks.</summary>
    public Vector4 Tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    /// <summary>Position in its canvas's drawing order, from the last layout.</summary>
    public int DrawIndex { get; internal set; }

    /// <summary>Colour with tint and canvas-group alpha applied.</summary>
    public Vector4 DrawColor
    {
        get
        {
            var c = Color * _tint;
            c.W *= Rect.GroupAlpha;
            return c;
        }
    }

    /// <summary>True when the graphic was placed by the latest layout of its canvas.</summary>
    internal bool IsLaidOut => _rect is { Canvas: { } canvas } r && r.LayoutStamp == canvas.LayoutStamp;

    /// <summary>Extra shape test after the rectangle test (pixels, origin bottom-left).</summary>
    public virtual bool HitTest(Vector2 screen) => true;

    /// <summary>Draws the graphic; only called in a window.</summary>
    internal abstract void Paint(IUiPainter painter);

    protected internal override void OnCreated() => _ = Rect;
    protected internal override void OnActivated() => Changed();
    protected internal override void OnDeactivated() => Changed();

    private void Changed()
    {
        if (Object.Engine is { } engine) UiCanvasRegistry.Peek(engine)?.MarkDirty();
    }
}
