using System.Diagnostics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Plays a game's <see cref="Rehearsal"/> on a worker thread. A fresh process compiles each method on
/// first use, and the first build of a big scene is mostly that; done here while a loading screen
/// runs, the real build later finds the code ready. A failing rehearsal only leaves a
/// <see cref="Problem"/> for the host to log on its own thread.
/// </summary>
public sealed class RehearsalRunner
{
    private readonly Task _task;

    private RehearsalRunner(Task task) => _task = task;

    /// <summary>Seconds the rehearsal took, once it is over (NaN before).</summary>
    public double Seconds { get; private set; } = double.NaN;

    public bool IsDone => _task.IsCompleted;

    /// <summary>Why the rehearsal stopped early, once it is over; null when it played through.</summary>
    public string? Problem { get; private set; }

    /// <summary>Starts <paramref name="game"/>'s rehearsal, or returns null when it has none.</summary>
    public static RehearsalRunner? Start(GameDefinition game, HostOptions window)
    {
        if (game.Rehearsal is not { } rehearsal) return null;
        RehearsalRunner? runner = null;
        var task = new Task(() => runner!.Run(rehearsal, window), TaskCreationOptions.LongRunning);
        runner = new RehearsalRunner(task);
        // The window's engine must not flow into the worker as its current one.
        using (ExecutionContext.SuppressFlow()) task.Start();
        return runner;
    }

    private void Run(Rehearsal rehearsal, HostOptions window)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            // Its own temporary folder, a memory store and a silent log: nothing of the player's is read or written.
            var options = new HostOptions
            {
                Scene = rehearsal.Scene,
                Width = window.Width,
                Height = window.Height,
                LogToConsole = false,
                Store = Storage.SettingsStore.InMemory(),
                ConsoleOut = TextWriter.Null,
                ConsoleError = TextWriter.Null,
            };
            using var host = new HeadlessHost(rehearsal.Game, options);
            // The frame plan runs too (culling, batching, shadow fitting), on a backend that draws nothing.
            host.Engine.Renderer = new SceneRenderer(new NullRenderBackend(() => (window.Width, window.Height)));
            rehearsal.Play(host);
        }
        catch (Exception e)
        {
            Problem = $"The start-up rehearsal stopped early: {e.GetType().Name}: {e.Message}";
        }
        // What the rehearsal built is garbage now: collect it while the loading screen still shows
        // (in the background), not in a pause during play.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Waits for the rehearsal to end (at most <paramref name="timeout"/>).</summary>
    public bool Wait(TimeSpan timeout) => _task.Wait(timeout);
}
