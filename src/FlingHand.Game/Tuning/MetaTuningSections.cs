namespace FlingHand.Game.Tuning;

/// <summary>The skin shop's prices and its coin video.</summary>
public sealed class ShopTuning
{
    /// <summary>Coins of a random common hand.</summary>
    [Limits(0, 1000000)] public int CommonPrice { get; init; } = 2000;

    /// <summary>Coins of a random rare hand.</summary>
    [Limits(0, 1000000)] public int RarePrice { get; init; } = 3000;

    /// <summary>Coins of a random legendary hand.</summary>
    [Limits(0, 1000000)] public int LegendaryPrice { get; init; } = 5000;

    /// <summary>Coins a watched more-coins video pays.</summary>
    [Limits(0, 1000000)] public int VideoCoins { get; init; } = 600;
}

/// <summary>What winning brings between levels: the task reward and the win-count ring's step.</summary>
public sealed class ProgressTuning
{
    /// <summary>Coins of a won task level (hostages, gems).</summary>
    [Limits(0, 1000000)] public int TaskLevelCoins { get; init; } = 500;

    /// <summary>
    /// How far one won level fills the win-count ring toward the next hand (1 offers a hand every win).
    /// The sum is snapped to the whole within 0.05, so a step of a third (0.334) needs exactly three wins.
    /// </summary>
    [Limits(0.1, 1)] public float UnlockStepPerWin { get; init; } = 0.334f;
}
