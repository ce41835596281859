using System.Globalization;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>The title's level caption and the placement of its shop button.</summary>
public class StartScreen : Component
{
    /// <summary>Height of the shop button from level 5 on, in the 20-unit tall in-world view (0 is its centre).</summary>
    public const float LateShopButtonY = 5.3f;

    public UiText? levelText;
    public UiRect? shopbuttonAnchor;
    public SceneObject? challengeButton;
    public SceneObject? leftButtonsAnchor;

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (levelText != null)
            levelText.Text = gm.getText(TextIds.Level).ToUpperInvariant() + " " + (gm.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (shopbuttonAnchor == null) return;
        if (gm.levelIndex > 3)
        {
            float y = 0.5f + LateShopButtonY / 20f;
            shopbuttonAnchor.AnchorMin = new Vector2(shopbuttonAnchor.AnchorMin.X, y);
            shopbuttonAnchor.AnchorMax = new Vector2(shopbuttonAnchor.AnchorMax.X, y);
        }
        if (!gm.RVShop) shopbuttonAnchor.Object.SetEnabled(false);
    }
}
