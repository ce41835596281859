namespace FlingHand.Game.Tuning;

/// <summary>The player's own items, the small bombs and the super powers: prices, growth per level, unlock targets.</summary>
public sealed class ItemTuning
{
    /// <summary>Price of the first level of the bomb item.</summary>
    [Limits(0, 1000000)] public int BombStartPrice { get; init; } = 200;

    /// <summary>Price of the first level of the buzz-saw item.</summary>
    [Limits(0, 1000000)] public int BuzzSawStartPrice { get; init; } = 200;

    /// <summary>What each level already bought adds to an item's price.</summary>
    [Limits(0, 100000)] public int UpgradePriceStep { get; init; } = 50;

    /// <summary>Price of the first small bomb in each visit of a level.</summary>
    [Limits(0, 100000)] public int SmallBombStartPrice { get; init; } = 50;

    /// <summary>What each small bomb bought adds to the next one's price.</summary>
    [Limits(0, 100000)] public int SmallBombPriceIncrease { get; init; } = 50;

    /// <summary>Uniform scale of the bomb item at level 0, and what each level adds.</summary>
    [Limits(0.05, 10)] public float BombScale { get; init; } = 0.42f;
    [Limits(0, 1)] public float BombScalePerLevel { get; init; } = 0.075f;

    /// <summary>Blast force of the bomb item at level 0, and the share of it each level adds.</summary>
    [Limits(0, 100000)] public float BombForce { get; init; } = 100f;
    [Limits(0, 10)] public float BombForcePerLevel { get; init; } = 0.17f;

    /// <summary>Blast radius (m) of the bomb item at level 0, and what each level adds.</summary>
    [Limits(0.1, 50)] public float BombRadius { get; init; } = 1f;
    [Limits(0, 10)] public float BombRadiusPerLevel { get; init; } = 0.15f;

    /// <summary>Uniform scale the buzz-saw item gains per level (on top of 1).</summary>
    [Limits(0, 1)] public float BuzzSawScalePerLevel { get; init; } = 0.1f;

    /// <summary>Metres a second a released buzz saw flies (game clock; 0.08 a frame at 60 frames a second).</summary>
    [Limits(0, 100)] public float BuzzSawSpeed { get; init; } = 4.8f;

    /// <summary>Degrees a second the saw's blade turns while held or flying.</summary>
    [Limits(0, 10000)] public float BuzzSawSpinDegreesPerSecond { get; init; } = 500f;

    /// <summary>Seconds a bought small bomb stays hidden before it shows.</summary>
    [Limits(0, 10)] public float SmallBombShowDelaySeconds { get; init; } = 0.6f;

    /// <summary>Unlock targets of the three super powers: levels reached, hands owned, best basket score.</summary>
    [Limits(0, 100000)] public int ExplosiveGrabUnlockLevel { get; init; } = 3;
    [Limits(0, 1000)] public int InstantKillUnlockHands { get; init; } = 1;
    [Limits(0, 100000)] public int MagicFingerUnlockScore { get; init; } = 10;
}
