using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI.Drawing;

namespace FlingHand.Runtime.UI;

/// <summary>
/// The active canvases of one engine, in drawing order. Created by the first canvas that becomes
/// active: it lays the canvases out before rendering each frame (and on demand when a hit test
/// needs fresh rectangles) and, in a window, registers the overlay that draws them.
/// </summary>
public sealed class UiCanvasRegistry : IFrameSystem
{
    private static readonly CanvasOrder Order = new();
    private readonly List<Canvas> _canvases = new();
    private readonly Engine _engine;
    private long _registrations;
    private long _stamp;
    private long _layoutFrame = -1;
    private int _layoutWidth = -1, _layoutHeight = -1;
    private bool _dirty = true, _unsorted;

    private UiCanvasRegistry(Engine engine) => _engine = engine;

    /// <summary>The registry of <paramref name="engine"/>, created (with its layout system and overlay) on first use.</summary>
    public static UiCanvasRegistry For(Engine engine)
    {
        var registry = engine.Services.Get<UiCanvasRegistry>();
        if (registry != null) return registry;
        registry = new UiCanvasRegistry(engine);
        engine.Services.Set(registry);
        engine.AddSystem(FramePhase.BeforeRender, registry);
        if (!engine.Headless) engine.Overlays.Add(new UiCanvasOverlay(registry));
        return registry;
    }

    internal static UiCanvasRegistry? Peek(Engine engine) => engine.Services.Get<UiCanvasRegistry>();

    /// <summary>Active canvases, lowest <see cref="Canvas.SortOrder"/> first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortIfNeeded(); return _canvases; }
    }

    /// <summary>How many layouts have run (for tests and diagnostics).</summary>
    public long LayoutCount => _stamp;

    public void MarkDirty() => _dirty = true;

    /// <summary>Lays out all canvases unless that already happened this frame with nothing changed since.</summary>
    public void EnsureLayout()
    {
        var screen = _engine.Screen;
        if (!_dirty && _layoutFrame == _engine.Clock.FrameCount && screen.Width == _layoutWidth && screen.Height == _layoutHeight) return;
        LayoutNow();
    }

    public void LayoutNow()
    {
        SortIfNeeded();
        _dirty = false;
        _layoutFrame = _engine.Clock.FrameCount;
        _layoutWidth = _engine.Screen.Width;
        _layoutHeight = _engine.Screen.Height;
        _stamp++;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Layout(_layoutWidth, _layoutHeight, _stamp);
    }

    void IFrameSystem.Tick(Engine engine) => EnsureLayout();

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
        _unsorted = true;
        _dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _dirty = true;
    }

    internal void OnSortOrderChanged()
    {
        _unsorted = true;
        _dirty = true;
    }

    private void SortIfNeeded()
    {
        if (!_unsorted) return;
        _canvases.Sort(Order);
        _unsorted = false;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortOrder.CompareTo(b!.SortOrder);
            return c != 0 ? c : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        }
    }
}
