/*
 * Checks the pure rule functions with plain numbers, so no game or scene is started. The tables
 * cover level order, key hiding, damage thresholds, bonus hit points and charging, with many cases
 * placed right at a boundary. The final test chains two functions, feeding the drag offsets into
 * the aim point.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;

namespace FlingHand.Game.Tests.Gameplay;

public class GameplayRulesTests
{
    /// <summary>
    /// Indexes below the count are used as they are. Beyond it, 50 of 50 gives 50 mod 47 = 3, plus
    /// 3 = 6, and 24 of 14 gives 24 mod 11 = 2, plus 3 = 5, so the first three levels are not
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(49, 50, 49)]
    [InlineData(50, 50, 6)]   // n mod (n − 3) + 3
    [InlineData(94, 50, 3)]
    [InlineData(96, 50, 5)]
    [InlineData(14, 14, 6)]
    [InlineData(24, 14, 5)]
    [InlineData(4, 4, 3)]     // a four-level list repeats its last level
    public void LevelTemplateIndex_WrapsToTheFourthLevel(int index, int count, int expected) =>
        Assert.Equal(expected, GameplayRules.LevelTemplateIndex(index, count));

    /// <summary>
    /// Lists of one to three levels matter most here: n − 3 is then zero or negative, so the
    /// wrapping formula cannot be used for them.
    /// </summary>
    [Fact]
    public void LevelTemplateIndex_NeverLeavesTheList()
    {
        foreach (int n in new[] { 1, 2, 3, 4, 5, 14, 50 })
            for (int i = 0; i < 400; i++)
                Assert.InRange(GameplayRules.LevelTemplateIndex(i, n), 0, n - 1);
    }

    [Theory]
    [InlineData(10, 14, 0)]
    [InlineData(14, 14, 1)]
    [InlineData(20, 14, 2)]
    [InlineData(30, 4, 0)]
    public void PaletteNumber_CountsAlternatePasses(int index, int count, int expected) =>
        Assert.Equal(expected, GameplayRules.PaletteNumber(index, count));

    /// <summary>
    /// Reasons add up as flags instead of the first one winning, as the last case shows. Index 0
    /// counts as even, and 3 keys count as full.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 0, KeyHiding.EvenLevel)]
    [InlineData(true, false, 1, 0, KeyHiding.Shown)]
    [InlineData(true, true, 1, 0, KeyHiding.DisabledOrTaken)]
    [InlineData(false, false, 1, 2, KeyHiding.DisabledOrTaken)]
    [InlineData(true, false, 1, 3, KeyHiding.KeysFull)]
    [InlineData(false, true, 4, 3, KeyHiding.DisabledOrTaken | KeyHiding.EvenLevel | KeyHiding.KeysFull)]
    public void KeyVisibility_AppliesEachRule(bool enabled, bool taken, int levelIndex, int keys, KeyHiding expected) =>
        Assert.Equal(expected, GameplayRules.KeyVisibility(enabled, taken, levelIndex, keys));

    /// <summary>
    /// The rules have an order: a hostage level gives 3 whatever else holds, then a large scale
    /// gives 9 even to a flyer, then flying gives 1, and the rest get 13. A scale of exactly 3 is
    /// not yet large.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 13f)]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(0f, 3.5f, false, 9f)]
    [InlineData(1f, 3.5f, false, 9f)]
    [InlineData(0f, 3f, false, 13f)]
    [InlineData(1f, 3.5f, true, 3f)]
    [InlineData(0f, 1f, true, 3f)]
    public void DamageThreshold_ByKind(float fly, float scale, bool hostage, float expected) =>
        Assert.Equal(expected, GameplayRules.DamageThreshold(fly, scale, hostage));

    /// <summary>
    /// Whole passes only: 13 / 14 gives 0 and 28 / 14 gives 2, while 1000 / 14 gives 71 and is cut
    /// to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 14, 0)]
    [InlineData(13, 14, 0)]
    [InlineData(28, 14, 2)]
    [InlineData(1000, 14, 5)]
    public void ExtraHitPoints_OnePerCompletedPassUpToFive(int index, int count, int expected) =>
        Assert.Equal(expected, GameplayRules.ExtraHitPoints(index, count));

    /// <summary>
    /// The three points lie on a straight line: each speed level takes 0.065 seconds off 2.5, so
    /// level 10 gives 2.5 − 0.65 = 1.85.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(10, 1.85f)]
    [InlineData(20, 1.2f)]
    public void FullChargeSeconds_BySpeedLevel(int speed, float seconds) =>
        Assert.Equal(seconds, GameplayRules.FullChargeSeconds(speed), 4);

    [Fact]
    public void ChargeIndicator_StartsNearPointOneSevenThreeAndCapsAtHalf()
    {
        // 0.1 + 0.4 × 0.55 / 3 is about 0.173. At 5 seconds the same sum would give about 0.767,
        // so the cap of 0.5 applies.
        Assert.Equal(0.1f + 0.4f * 0.55f / 3f, GameplayRules.ChargeIndicatorScale(0.55f), 5);
        Assert.Equal(0.5f, GameplayRules.ChargeIndicatorScale(5f), 5);
        Assert.Equal(2f, GameplayRules.ChargedThrowFactor(20), 5);
        Assert.Equal(2f, GameplayRules.ChargedExplosiveMultiplier(20), 5);
    }

    [Fact]
    public void DragOffsets_AmplifyTheFinger()
    {
        const float w = 540, h = 960;
        var start = new Vector2(270, 480);
        // Moving the finger 10 px right moves the aim 15 px right; 10 px up moves it 25 px up.
        var d = GameplayRules.DragOffsets(start, start + new Vector2(10, 10), w, h);
        var aim = GameplayRules.AimScreenPoint(d, Vector2.Zero, w, h);
        var d0 = GameplayRules.DragOffsets(start, start, w, h);
        var aim0 = GameplayRules.AimScreenPoint(d0, Vector2.Zero, w, h);
        Assert.Equal(15f, aim.X - aim0.X, 4);
        Assert.Equal(25f, aim.Y - aim0.Y, 4);
    }
}
