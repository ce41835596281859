using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>
/// Routes the pointer to the screen-space interface. Each frame (early, right after the input
/// snapshot) it presses the element under a new touch and, on release, clicks it when the pointer
/// is still over that same element. The element that receives a press is found from the topmost
/// graphic under the pointer that stops it: the nearest button or toggle on that graphic or above
/// it in the hierarchy. A graphic that is not part of a selectable still stops the pointer, so a
/// panel shields what lies beneath it; a canvas group that does not block lets the pointer through.
/// <para>One per engine: <see cref="Install"/> adds it, <see cref="Current"/> finds it (null when
/// the engine has none, which callers treat as "not over the interface").</para>
/// </summary>
public sealed class UiPointerSystem : IFrameSystem
{
    private readonly Engine _engine;

    private UiPointerSystem(Engine engine) => _engine = engine;

    /// <summary>Adds the event system to <paramref name="engine"/> (once; later calls return the same one).</summary>
    public static UiPointerSystem Install(Engine engine)
    {
        var existing = Current(engine);
        if (existing != null) return existing;
        var system = new UiPointerSystem(engine);
        engine.Services.Set(system);
        engine.AddSystem(FramePhase.EarlyFrame, system);
        return system;
    }

    /// <summary>The engine's event system, or null when none was installed.</summary>
    public static UiPointerSystem? Current(Engine engine) => engine.Services.Get<UiPointerSystem>();

    /// <summary>When false, presses and clicks are not dispatched (hit tests still answer).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The element held down since the pointer went down on it.</summary>
    public UiSelectable? PressedElement { get; private set; }

    /// <summary>The topmost graphic under the pointer this frame (null over the scene).</summary>
    public UiGraphic? HoveredGraphic { get; private set; }

    /// <summary>True when a graphic that stops the pointer is at <paramref name="screen"/> (pixels, origin bottom-left).</summary>
    public bool IsPointerOverUiElement(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The topmost graphic at <paramref name="screen"/> that stops the pointer, or null.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        var registry = UiCanvasRegistry.Peek(_engine);
        if (registry == null) return null;
        registry.EnsureLayout();
        var canvases = registry.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var graphics = canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
                if (Hits(graphics[i], screen)) return graphics[i];
        }
        return null;
    }

    /// <summary>
    /// Every graphic at <paramref name="screen"/> that stops the pointer, topmost first, into
    /// <paramref name="results"/> (cleared first). Returns the count.
    /// </summary>
    public int RaycastThrough(Vector2 screen, List<UiGraphic> results)
    {
        results.Clear();
        var registry = UiCanvasRegistry.Peek(_engine);
        if (registry == null) return 0;
        registry.EnsureLayout();
        var canvases = registry.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var graphics = canvases[c].Graphics;
            for (int i = graphics.Count - 1; i >= 0; i--)
                if (Hits(graphics[i], screen)) results.Add(graphics[i]);
        }
        return results.Count;
    }

    /// <summary>The button or toggle a press at <paramref name="screen"/> would reach (null when it would reach none).</summary>
    public UiSelectable? SelectableAt(Vector2 screen)
    {
        var s = NearestSelectable(Raycast(screen));
        return s != null && s.IsInteractable ? s : null;
    }

    /// <summary>The first enabled button or toggle on the graphic's object or above it.</summary>
    private static UiSelectable? NearestSelectable(UiGraphic? graphic)
    {
        for (var t = graphic?.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiSelectable s && s.Enabled && !s.IsDestroyed) return s;
        }
        return null;
    }

    void IFrameSystem.Tick(Engine engine)
    {
        var input = engine.Input;
        var pos = input.PointerPosition;
        HoveredGraphic = Raycast(pos);
        if (!Enabled)
        {
            Cancel();
            return;
        }

        if (PressedElement != null && !PressedElement.IsInteractable) Cancel();

        if (input.PrimaryPressed)
        {
            Cancel();
            var target = SelectableAt(pos);
            if (target != null)
            {
                PressedElement = target;
                target.SetPressed(true);
            }
        }
        else if (input.PrimaryHeld && PressedElement != null)
        {
            PressedElement.SetPressed(SelectableAt(pos) == PressedElement);
        }
        else if (input.PrimaryReleased && PressedElement != null)
        {
            var pressed = PressedElement;
            bool over = SelectableAt(pos) == pressed;
            Cancel();
            if (over) pressed.PerformClick();
        }
        else if (!input.PrimaryHeld) Cancel();
    }

    private void Cancel()
    {
        PressedElement?.SetPressed(false);
        PressedElement = null;
    }

    private static bool Hits(UiGraphic g, Vector2 screen)
    {
        if (!g.CatchesPointer || !g.IsLaidOut || !g.IsEnabledInTree) return false;
        var rect = g.Rect;
        return rect.GroupBlocksPointer && rect.ScreenRect.Contains(screen) && g.HitTest(screen);
    }
}
