/*
 * Keeps a displayed coin count that trails the wallet: it starts equal to it, then each frame
 * moves one step closer and rewrites the labels until the two match.
 */
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>The coin counter: counts towards the wallet one step a frame (by 1000, 100, 10 or 1).</summary>
public class CoinUI : Component
{
    public WorldText? txtCoins;
    public UiText? txtCoinsUI;
    public int coins;

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is { } gm) coins = gm.coins;
        Write();
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || coins == gm.coins) return;
        coins = Step(coins, gm.coins);
        Write();
    }

    /// <summary>One frame's move of <paramref name="shown"/> towards <paramref name="target"/>.</summary>
    public static int Step(int shown, int target)
    {
        // Subtracting as long keeps the gap exact even when it exceeds the int range.
        long diff = (long)target - shown;
        long size = Math.Abs(diff);
        // The step shrinks with the gap, so it never overshoots: 2350 takes 2 steps of 1000, 3 of
        // 100, 4 of 10 and 10 of 1.
        int step = size > 1000 ? 1000 : size > 100 ? 100 : size > 10 ? 10 : 1;
        return diff > 0 ? shown + step : shown - step;
    }

    private void Write()
    {
        string text = coins.ToString(CultureInfo.InvariantCulture);
        if (txtCoins != null) txtCoins.Text = text;
        if (txtCoinsUI != null) txtCoinsUI.Text = text;
    }
}
