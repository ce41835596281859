/*
 * Times the user interface over a grid of mixed widgets: layout alone, layout with the pointer
 * pass, a hit test, and a whole headless frame. Build is the scene's builder and fills one canvas;
 * Setup hands it to the host, installs the pointer system through the host's configuration, then
 * keeps the registry and pointer system that the benchmarks call directly. The hit test and the
 * whole frame share a step counter that moves the pointer over the screen.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.UI;

namespace FlingHand.Benchmarks.UI;

/// <summary>
/// A canvas of 200 widgets (40 buttons with labels, 40 toggles with marks, 80 images of which 40
/// radially filled, 40 texts: 280 rectangles and graphics) in a headless engine: the interface's per-frame update (layout plus the
/// event system's pointer pass), a hit test, and a whole frame with the pointer sweeping the screen.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CanvasBenchmark
{
    private HeadlessHost _host = null!;
    private UiCanvasRegistry _registry = null!;
    private UiPointerSystem _events = null!;
    private IFrameSystem _eventTick = null!;
    private string _dir = null!;
    private int _step;
    private bool _sink;

    [Params(200)]
    public int Widgets;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "fh-bench-ui-" + Guid.NewGuid().ToString("N"));
        var scenes = new SceneRegistry().Add("Bench", Build);
        // Configure installs the pointer system on the host's engine; without it the lookup of the
        // current one below would have nothing to find.
        _host = new HeadlessHost(new GameDefinition { Scenes = scenes, Configure = (e, _) => UiPointerSystem.Install(e) },
            new HostOptions { DataDirectory = _dir, LogToConsole = false });
        _registry = UiCanvasRegistry.For(_host.Engine);
        _events = UiPointerSystem.Current(_host.Engine)!;
        _eventTick = _events;
        _host.Run(3);
    }

    private void Build(Engine engine)
    {
        var canvas = UiBuilder.CreateCanvas();
        var root = canvas.Object;
        int perKind = Widgets / 5;
        // Ten columns of 108 by twenty rows of 96 fill 1080 × 1920 at 200 widgets. Widget 57 is in
        // column 7, row 5, at (810, 528).
        for (int i = 0; i < Widgets; i++)
        {
            // A 10 × 20 grid of cells over the canvas; each cell holds one widget.
            var cell = new Vector2(i % 10 * 108 + 54, i / 10 * 96 + 48);
            // Widgets come in blocks of a fifth: with 200, indices 0 to 39 are kind 0 and 160 to
            // 199 are kind 4. Fewer than 5 widgets would make perKind zero and this division
            // throw.
            int kind = i / perKind;
            switch (kind)
            {
                case 0:
                    root.CreateButton("Button" + i, Vector2.Zero, cell, new Vector2(100, 80), "按钮 " + i, UiColors.White, UiColors.Black, 28);
                    break;
                case 1:
                {
                    var r = root.CreateUiChild("Toggle" + i, Vector2.Zero, cell, new Vector2(100, 80));
                    r.AddImage(UiColors.White, 20);
                    var mark = r.Object.CreateStretchedChild("Mark", 10);
                    mark.AddImage(UiColors.Black, 10);
                    var t = r.Object.AddComponent<UiToggle>();
                    t.ShownWhenOn = mark.Object;
                    t.SetIsOnWithoutNotify(i % 2 == 0);
                    break;
                }
                case 2:
                case 3:
                {
                    var image = root.CreateUiChild("Image" + i, Vector2.Zero, cell, new Vector2(100, 80)).AddImage(UiColors.White, 12);
                    if (i % 2 == 0) { image.FillShape = FillShape.Radial360; image.FillFraction = 0.6f; }
                    break;
                }
                default:
                    root.CreateUiChild("Text" + i, Vector2.Zero, cell, new Vector2(100, 80)).AddText("标签 Label " + i, 24, UiColors.White);
                    break;
            }
        }
        engine.Spawn(root);
    }

    /// <summary>What the interface costs a frame: a fresh layout, then the pointer pass of the event system.</summary>
    [Benchmark(Description = "interface update (layout + pointer pass), 200 widgets")]
    public void InterfaceUpdate()
    {
        _registry.LayoutNow();
        _eventTick.Tick(_host.Engine);
    }

    [Benchmark(Description = "layout only, 200 widgets")]
    public void Layout() => _registry.LayoutNow();

    [Benchmark(Description = "IsPointerOverUiElement, 200 widgets")]
    public bool PointerOver()
    {
        // 37 shares no factor with 960, so the pointer visits all 960 steps before repeating: 925
        // is followed by 2. Step 925 gives the point (385, 925).
        _step = (_step + 37) % 960;
        _sink = _events.IsPointerOverUiElement(new Vector2(_step % 540, _step));
        return _sink;
    }

    [Benchmark(Description = "whole headless frame, 200 widgets, pointer sweeping")]
    public void WholeFrame()
    {
        _step = (_step + 37) % 960;
        _host.Input.Pointer = new Vector2(_step % 540, _step);
        // 37 leaves 1 when divided by 3 and 960 divides evenly, so the button is down exactly one
        // frame in three, across the wrap too.
        _host.Input.PrimaryDown = _step % 3 == 0;
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
