using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle (or the canvas). Units are
/// canvas units (the canvas's reference resolution, 1080×1920 by default), y up.
/// <para>The anchors are fractions of the parent rectangle; when they coincide the element has a
/// fixed size (<see cref="SizeOverAnchors"/>), when they differ it stretches with the parent and
/// <see cref="SizeOverAnchors"/> is added to the stretched size. <see cref="AnchorOffset"/> places the
/// pivot relative to the anchor point (the anchors interpolated by the pivot). The transform's local
/// x/y scale scales the element and its children about the pivot; rotation is not used.</para>
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchorOffset;
    private Vector2 _sizeOverAnchors = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 AnchorOffset { get => _anchorOffset; set { _anchorOffset = value; MarkDirty(); } }
    public Vector2 SizeOverAnchors { get => _sizeOverAnchors; set { _sizeOverAnchors = value; MarkDirty(); } }

    /// <summary>Sets both anchors to one point (a fixed-size element).</summary>
    public Vector2 Anchor { set { _anchorMin = value; _anchorMax = value; MarkDirty(); } }

    // ---- results of the last layout ----

    /// <summary>The canvas this element was last laid out on; null when it is not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Unscaled size in canvas units.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Where the element sits on the screen, in pixels (origin bottom-left), scales included.</summary>
    public ScreenRectangle ScreenRect { get; internal set; }

    /// <summary>Product of the alphas of the canvas groups above and on this element.</summary>
    public float GroupAlpha { get; internal set; } = 1;

    /// <summary>False when a canvas group above or on this element is not interactable.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>False when a canvas group above or on this element lets the pointer through.</summary>
    public bool GroupBlocksPointer { get; internal set; } = true;

    /// <summary>Screen pixels per canvas unit for this element, per axis (canvas scale times local scales).</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>Frame number of the layout that placed this element; stale elements are not hit.</summary>
    internal long LayoutStamp { get; set; } = -1;

    /// <summary>Lays out the canvas if needed and tests the point (pixels, origin bottom-left).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = Canvas ?? FindComponentUpward<Canvas>();
        // A disabled canvas is neither drawn nor laid out again; its last rectangles must not answer.
        if (canvas == null || !canvas.IsEnabledInTree || !IsEnabledInTree) return false;
        canvas.EnsureLayout();
        return LayoutStamp == canvas.LayoutStamp && ScreenRect.Contains(screen);
    }

    /// <summary>Convenience: anchors, pivot, position and size at once.</summary>
    public UiRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchorOffset, Vector2 sizeOverAnchors)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchorOffset = anchorOffset;
        _sizeOverAnchors = sizeOverAnchors;
        MarkDirty();
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public UiRect Stretch(float inset = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    protected internal override void OnActivated() => MarkDirty();
    protected internal override void OnDeactivated() => MarkDirty();

    private void MarkDirty()
    {
        if (Object.Engine is { } engine) UiCanvasRegistry.Peek(engine)?.MarkDirty();
    }

    /// <summary>
    /// Places a child inside a parent frame. A frame maps local points (origin at the rectangle's
    /// bottom-left, canvas units) to canvas points: canvas = offset + local × scale.
    /// </summary>
    internal static void Place(in UiFrame parent, Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchorOffset, Vector2 sizeOverAnchors, Vector2 localScale, out UiFrame frame, out Vector2 size)
    {
        var minPoint = anchorMin * parentSize;
        var maxPoint = anchorMax * parentSize;
        size = maxPoint - minPoint + sizeOverAnchors;
        var pivotInParent = Vector2.Lerp(minPoint, maxPoint, pivot) + anchorOffset;
        var pivotLocal = size * pivot;
        frame = new UiFrame(parent.Offset + parent.Scale * (pivotInParent - pivotLocal * localScale), parent.Scale * localScale);
    }
}

/// <summary>Maps an element's local canvas units to the canvas: canvas = Offset + local × Scale.</summary>
internal readonly record struct UiFrame(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiFrame Identity = new(Vector2.Zero, Vector2.One);
}
