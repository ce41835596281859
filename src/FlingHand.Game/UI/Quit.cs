using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;

namespace FlingHand.Game.UI;

/// <summary>Ends the game when the back key (Escape) goes down, for scenes without the facade's exit panel.</summary>
public class Quit : Component
{
    protected override void OnFrame()
    {
        if (!Engine.Input.IsKeyPressed(Key.Escape)) return;
        Engine.Store.Flush();
        Engine.Quit(0);
    }
}
