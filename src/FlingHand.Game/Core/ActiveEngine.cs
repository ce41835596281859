using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Game.Core;

/// <summary>
/// The engine the game's process-wide pieces (singleton lookup, static helpers, global flags) work
/// with. One game runs per process; each new engine binds itself when its services are installed.
/// </summary>
public static class ActiveEngine
{
    public static Engine? Current { get; private set; }

    public static void Bind(Engine engine) => Current = engine;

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
