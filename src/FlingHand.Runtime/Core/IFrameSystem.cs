namespace FlingHand.Runtime.Core;

/// <summary>Where in the frame a system runs (see <see cref="Engine.RunFrame"/>).</summary>
public enum FramePhase
{
    /// <summary>After the input snapshot, before the physics steps (interface hit tests).</summary>
    EarlyFrame,
    /// <summary>After the after-frame calls: tweens and animation.</summary>
    LateFrame,
    /// <summary>Just before rendering (layout of interfaces).</summary>
    BeforeRender,
}

/// <summary>A piece of the runtime ticked once per frame in a given phase.</summary>
public interface IFrameSystem
{
    void Tick(Engine engine);
}

/// <summary>
/// A frame system that is no part of the game a player runs (a playing bot, a recorder): while a
/// <see cref="Diagnostics.FrameMeter"/> records, its time is left out of the frame times.
/// </summary>
public interface IToolSystem : IFrameSystem { }

/// <summary>Draws a frame; the null renderer draws nothing.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}

public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(Engine engine) { }
}

/// <summary>Size of the window (or of the virtual screen in headless runs), in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 160;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}

/// <summary>
/// Something drawn in screen space over the 3D scene (interface canvases, advertisement overlays,
/// debug text). The window renderer draws overlays in ascending <see cref="Order"/> after the scene
/// and before the frame is captured and presented; headless runs draw nothing.
/// </summary>
public interface IScreenOverlay
{
    int Order { get; }
    void DrawOverlay(Engine engine);
}
