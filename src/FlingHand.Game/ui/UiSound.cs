namespace FlingHand.Game.UI;

/// <summary>The interface's click sound, played through the game's sound player.</summary>
public static class UiSound
{
    public static void PlayClick()
    {
    }
}
