using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Drives a headless game as a player would, for tests and bots: frames, seconds, waiting for a
/// condition (failing instead of hanging) and pointer gestures at screen points (pixels, origin
/// bottom-left).
/// </summary>
public sealed class GameDriver
{
    public GameDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        if (Host.FrameDelta <= 0) throw new InvalidOperationException("AdvanceSeconds needs a positive frame delta; real time would never move.");
        double end = Engine.Clock.RealTime + seconds - 1e-6;
        while (Engine.Clock.RealTime < end) Host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 6000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.RunFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition {(what ?? "")} not met within {maxFrames} frames.");
    }

    public void MoveTo(Vector2 screen) => Host.Input.Pointer = screen;

    public void Press(Vector2 screen)
    {
        Host.Input.Pointer = screen;
        Host.Input.PrimaryDown = true;
        Host.RunFrame();
    }

    public void Release()
    {
        Host.Input.PrimaryDown = false;
        Host.RunFrame();
    }

    /// <summary>Moves the pointer to <paramref name="screen"/> and lifts it there.</summary>
    public void Release(Vector2 screen)
    {
        Host.Input.Pointer = screen;
        Release();
    }

    /// <summary>Presses for one frame and releases on the next.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames; stays held.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= frames; i++)
        {
            Host.Input.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            Host.RunFrame();
        }
        if (release) Release();
    }

    /// <summary>Converts top-left pixel coordinates (as a screenshot shows them) to the input's bottom-left origin.</summary>
    public Vector2 FromTopLeft(float x, float y) => new(x, Engine.Screen.Height - y);
}
