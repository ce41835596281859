using System.Collections;
using FlingHand.Game.Core;
using FlingHand.Runtime.Routines;

namespace Quorrel;

/// <summary>Small helpers shared by the start-up scenes and the cross-promotion.</summary>
public static partial class Utils
{
    /// <summary>A delayed routine: waits <paramref name="delay"/> seconds of game clock, then calls <paramref name="action"/>.</summary>
    public static IEnumerator DelayAction(Action? action, float delay)
    {
        yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    /// <summary>Loads the scene at build position <paramref name="sceneId"/> at once, replacing the current one.</summary>
    public static void LoadScene(int sceneId)
    {
        var engine = ActiveEngine.Current;
        if (engine == null)
        {
            Console.Error.WriteLine($"No running game to load scene {sceneId} in.");
            return;
        }
        engine.Scenes.LoadScene(sceneId);
    }
}
