using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// Root of a screen-space interface. Its children are laid out at a reference resolution
/// (1080×1920 by default, portrait) and scaled uniformly so the whole reference area fits the
/// window: a window wider than 9:16 gives the canvas extra width, a taller one extra height, and
/// stretching anchors take up the difference. Canvases draw in ascending <see cref="SortOrder"/>
/// (equal orders in the order they became active); the pointer meets the highest first.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<UiGraphic> _graphics = new();
    private readonly List<UiSelectable> _selectables = new();
    private Vector2 _referenceResolution = new(1080, 1920);
    private int _sortOrder;

    public Vector2 DesignSize
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The reference resolution must be positive.");
            _referenceResolution = value;
            Registry?.MarkDirty();
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; Registry?.OnSortOrderChanged(); }
    }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>Size of the canvas in canvas units (at least the reference resolution on one axis).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The whole window, in pixels.</summary>
    public ScreenRectangle ScreenRect { get; private set; }

    /// <summary>Graphics in drawing order (back to front), from the last layout.</summary>
    public IReadOnlyList<UiGraphic> Graphics => _graphics;

    internal long LayoutStamp { get; private set; } = -1;
    internal long RegistrationOrder { get; set; }
    internal UiCanvasRegistry? Registry { get; private set; }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Lays out every canvas now if anything changed since the last layout of this frame.</summary>
    public void EnsureLayout()
    {
        if (Object.Engine is { } engine) UiCanvasRegistry.For(engine).EnsureLayout();
    }

    protected internal override void OnActivated()
    {
        Registry = UiCanvasRegistry.For(Engine);
        Registry.Register(this);
    }

    protected internal override void OnDeactivated()
    {
        Registry?.Unregister(this);
        _graphics.Clear();
        _selectables.Clear();
    }

    /// <summary>Computes the rectangles of every element under this canvas for a screen of the given size.</summary>
    internal void Layout(int screenWidth, int screenHeight, long stamp)
    {
        LayoutStamp = stamp;
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        ScaleFactor = Math.Min(w / _referenceResolution.X, h / _referenceResolution.Y);
        Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
        ScreenRect = new ScreenRectangle(0, 0, w, h);
        _graphics.Clear();
        _selectables.Clear();

        var state = new GroupState(1, true, true);
        Apply(Object.GetComponent<UiGroup>(), ref state);
        CollectOn(Object, null, state);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.ChildAt(i), UiFrame.Identity, Size, state);
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].RefreshLook();
    }

    private void Visit(Transform t, in UiFrame parentFrame, Vector2 parentSize, GroupState state)
    {
        var o = t.Owner;
        if (!o.EnabledSelf || o.IsDestroyed) return;
        var nested = o.GetComponent<Canvas>();
        if (nested != null && nested.Enabled) return; // a nested canvas lays out its own tree

        Apply(o.GetComponent<UiGroup>(), ref state);
        var frame = parentFrame;
        var size = parentSize;
        var rect = o.GetComponent<UiRect>();
        if (rect != null && rect.Enabled)
        {
            var s = t.LocalScale;
            UiRect.Place(parentFrame, parentSize, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchorOffset,
                rect.SizeOverAnchors, new Vector2(s.X, s.Y), out frame, out size);
            var a = (frame.Offset) * ScaleFactor;
            var b = (frame.Offset + size * frame.Scale) * ScaleFactor;
            rect.Canvas = this;
            rect.Size = size;
            rect.ScreenRect = ScreenRectangle.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            rect.PixelScale = Vector2.Abs(frame.Scale) * ScaleFactor;
            rect.GroupAlpha = state.Alpha;
            rect.GroupInteractable = state.Interactable;
            rect.GroupBlocksPointer = state.BlocksPointer;
            rect.LayoutStamp = LayoutStamp;
        }
        else rect = null;
        // Selectables are collected without a rectangle too (their picture may be a child), so they get the group's state.
        CollectOn(o, rect, state);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.ChildAt(i), frame, size, state);
    }

    private void CollectOn(SceneObject o, UiRect? rect, GroupState state)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGraphic g when rect != null && g.Enabled && !g.IsDestroyed:
                    g.DrawIndex = _graphics.Count;
                    _graphics.Add(g);
                    break;
                case UiSelectable s when !s.IsDestroyed:
                    s.GroupInteractable = state.Interactable;
                    _selectables.Add(s);
                    break;
            }
        }
    }

    private static void Apply(UiGroup? g, ref GroupState state)
    {
        if (g == null || !g.Enabled || g.IsDestroyed) return;
        state = new GroupState(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.BlocksPointer && g.BlocksPointer);
    }

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksPointer);
}
