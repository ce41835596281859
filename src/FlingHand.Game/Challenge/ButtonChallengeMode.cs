using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Challenge;

/// <summary>
/// The title's challenge button: shown once every level of the list was won, with a pointer until
/// the challenge was entered once; a tap opens the entry panel.
/// </summary>
public class ButtonChallengeMode : Component
{
    public Transform? tutorialArrow;

    /// <summary>The button itself (the part that takes the tap).</summary>
    public UiButton? button;

    /// <summary>The entry panel a tap opens.</summary>
    public SceneObject? panel;

    /// <summary>Whether the button shows for this progress: past the end of the level list.</summary>
    public static bool IsOffered(GameManager gm) => gm.Levels.Length < gm.levelIndex + 1;

    protected override void OnFirstFrame()
    {
        button?.Clicked.Subscribe(Open, this);
        Refresh();
    }

    protected override void OnActivated() => Refresh();

    private void Refresh()
    {
        var gm = GameManager.Instance;
        bool shown = gm != null && IsOffered(gm);
        if (button != null)
        {
            button.Object.SetEnabled(shown);
            button.Interactable = shown;
        }
        tutorialArrow?.Owner.SetEnabled(shown && !Engine.Store.Contains(StoredKeys.BasketChallengePlayed));
    }

    private void Open()
    {
        UI.UiSound.PlayClick();
        panel?.SetEnabled(true);
    }
}
