using System.Numerics;
using FlingHand.Runtime.Hosting;

namespace FlingHand.Game.Core.Startup;

/// <summary>
/// What the window rehearses while the loading screens show: "Main" built, its title shown for a
/// moment, then a tap on open sky that starts the first level and a few seconds of it; then every
/// enemy dies, and the ragdolls fall and the win screen opens. Without the kill, a fresh process
/// compiled the code of the first death and of the win (ragdoll, kill count, score, saving) in the
/// middle of play.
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
        using (Runtime.Core.EngineScope.Enter(engine)) GameManager.Instance?.SkipLevel();
        host.Run(KillSeconds * 60);
    }

    /// <summary>Seconds played after the kill: the ragdolls settle and freeze, the win screen opens.</summary>
    private const int KillSeconds = 4;
}
