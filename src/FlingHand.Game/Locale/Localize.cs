using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Locale;

/// <summary>Puts a (possibly templated) text into the 3D text widget on its object when the scene starts.</summary>
public class Localize : Component
{
    public string text = "";
    public bool upperCase = true;

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.localeManager == null)
        {
            Engine.Log.Error("[Localize] NO LOCALEMANAGER FOUND");
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        if (GetComponent<WorldText>() is { } widget) widget.Text = gm.localeManager.fixText(text, upperCase);
    }
}
