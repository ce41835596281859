namespace FlingHand.Runtime.Core;

/// <summary>
/// The engine whose work is running on the current flow of control. Game code that is reached
/// through a static name (a singleton's instance, a global flag) asks it which engine it belongs
/// to, so several engines can run in one process without seeing each other. The engine enters
/// itself around its frame and its spawns; a host binds it for the code that creates it.
/// </summary>
public static class EngineScope
{
    // Flows with the caller (also across awaits) rather than living once per process.
    private static readonly AsyncLocal<Engine?> Ambient = new();

    public static Engine? Current => Ambient.Value;

    /// <summary>Makes <paramref name="engine"/> the current one for the calling flow until another is bound.</summary>
    public static void Bind(Engine? engine)
    {
        if (!ReferenceEquals(Ambient.Value, engine)) Ambient.Value = engine;
    }

    /// <summary>Makes <paramref name="engine"/> current until the returned scope is disposed.</summary>
    public static Entered Enter(Engine engine)
    {
        var previous = Ambient.Value;
        Bind(engine);
        return new Entered(previous);
    }

    public readonly struct Entered : IDisposable
    {
        private readonly Engine? _previous;
        internal Entered(Engine? previous) => _previous = previous;
        public void Dispose() => Bind(_previous);
    }
}
