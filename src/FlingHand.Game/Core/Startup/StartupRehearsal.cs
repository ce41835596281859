using System.Numerics;
using FlingHand.Runtime.Hosting;

namespace FlingHand.Game.Core.Startup;

/// <summary>
/// What the window rehearses while the loading screens show: "Main" built, its title shown for a
/// moment, then a tap on open sky that starts the first level and a few seconds of it.
/// </summary>
public static class StartupRehearsal
{
    /// <summary>The rehearsal of <paramref name="plain"/>, the game as it is without any tool.</summary>
    public static Rehearsal Of(GameDefinition plain) => new(plain, SceneNames.Main, Play);

    private static void Play(HeadlessHost host)
    {
        var engine = host.Engine;
        host.Run(60);
        // Where the playing bot taps to start: open sky, well clear of every button.
        host.Input.Pointer = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.93f);
        host.Input.PrimaryDown = true;
        host.Run(3);
        host.Input.PrimaryDown = false;
        host.Run(180);
    }
}
