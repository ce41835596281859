using FlingHand.Game.Core.Sound;
using FlingHand.Game.Core;

namespace FlingHand.Game.UI;

/// <summary>The interface's click sound, through the game's sound player when one is running.</summary>
public static class UiSound
{
    public static void PlayClick() => SoundManger.Current?.PlayClick();
}
