using FlingHand.Game.Gameplay;

namespace FlingHand.Game.UI.Meta;

/// <summary>Where the level-based unlock meter stands after a won level: the hand approached and the bar's span.</summary>
public readonly record struct UnlockPlan(HandSkin? Target, float StartPercent, float Percent, bool WillUnlock)
{
    /// <summary>Past the last unlock level a locked hand is offered every this many levels.</summary>
    public const int LoopEvery = 4;

    /// <param name="levelIndex">The level index after the win.</param>
    /// <param name="unlockStartLevel">Stored "unlockstartlevel" (players who started before the meter existed).</param>
    /// <param name="sortedSkins">Hands by ascending unlock level.</param>
    public static UnlockPlan For(int levelIndex, int unlockStartLevel, IReadOnlyList<HandSkin> sortedSkins)
    {
        if (sortedSkins.Count == 0) return default;
        int l = levelIndex;
        if (unlockStartLevel > 0) l = Math.Max(0, l - unlockStartLevel);
        int last = sortedSkins[^1].unlockLevel;

        if (last < l)
        {
            var locked = sortedSkins.Where(s => s.locked).ToList();
            if (locked.Count == 0) return default;
            var target = locked[(l - last) / LoopEvery % locked.Count];
            int step = l % LoopEvery;
            float percent = step != 0 ? step * 0.25f : 1f;
            return new UnlockPlan(target, percent - 0.2f, percent, step == 0);
        }

        for (int i = 0; i < sortedSkins.Count; i++)
        {
            var target = sortedSkins[i];
            if (target.unlockLevel < l) continue;
            int c = i == 0 ? 0 : sortedSkins[i - 1].unlockLevel;
            float span = target.unlockLevel - c;
            // Only a first hand with unlock level 0 at level 0 has no span: it is reached at once.
            if (span <= 0) return new UnlockPlan(target, 1f, 1f, true);
            return new UnlockPlan(target, (l - c - 1) / span, (l - c) / span, target.unlockLevel == l);
        }
        return default;
    }
}
