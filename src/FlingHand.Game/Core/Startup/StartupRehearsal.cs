using System.Numerics;
using FlingHand.Runtime.Hosting;

namespace FlingHand.Game.Core.Startup;

/// <summary>
/// What the window rehearses while the loading screens show: "Main" built, its title shown for a
/// moment, then a tap on open sky that starts the first level and a few seconds of it; then a
/// barrel's blast goes off at the first enemy, every enemy left dies, the ragdolls fall and the win
/// screen opens. Without them a fresh process met the code of the first blast (shards, particles,
/// the sphere query, the shake) and of the first death and the win (ragdoll, kill count, score)
/// in the middle of play, and stalled for it.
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
        using (Runtime.Core.EngineScope.Enter(engine))
        {
            var first = GameManager.Instance?.level?.FindComponentsDownward<Gameplay.Enemy>(false).FirstOrDefault();
            if (first != null && GameSession.Of(engine).Content.Templates.Find(BlastTemplate) is { } blast)
                engine.Spawn(blast, first.Transform.Position, null);
        }
        host.Run(30);
        using (Runtime.Core.EngineScope.Enter(engine)) GameManager.Instance?.SkipLevel();
        host.Run(KillSeconds * 60);
    }

    /// <summary>The explosive barrel's blast (with its flying shards).</summary>
    private const string BlastTemplate = "BarrelBlast";

    /// <summary>Seconds played after the kill: the ragdolls settle and freeze, the win screen opens.</summary>
    private const int KillSeconds = 4;
}
