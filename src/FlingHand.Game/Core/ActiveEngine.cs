using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Game.Core;

/// <summary>
/// The engine running the caller, for the game's static names (singleton lookup, global flags,
/// helpers) that have no component to ask. See <see cref="EngineScope"/>.
/// </summary>
public static class ActiveEngine
{
    public static Engine? Current => EngineScope.Current;

    /// <summary>Makes <paramref name="engine"/> the current one for the calling flow (hosts do this already).</summary>
    public static void Bind(Engine engine) => EngineScope.Bind(engine);

    public static Log? Log => Current?.Log;

    internal static void Warning(string text)
    {
        if (Log is { } l) l.Warning(text); else Console.Error.WriteLine(text);
    }

    internal static void Error(string text)
    {
        if (Log is { } l) l.Error(text); else Console.Error.WriteLine(text);
    }
}
