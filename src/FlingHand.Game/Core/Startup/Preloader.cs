using System.Collections;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;

namespace FlingHand.Game.Core.Startup;

/// <summary>A minimal first scene: loads build position 1 after one second.</summary>
public class Preloader : Component
{
    protected override void OnFirstFrame() => StartRoutine(Load());

    private IEnumerator Load()
    {
        yield return Wait.Seconds(1);
        Engine.Scenes.BeginSceneLoad(1);
        yield return null;
    }
}
