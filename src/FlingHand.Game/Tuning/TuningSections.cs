namespace FlingHand.Game.Tuning;

// The numbers a designer tunes, by what they shape. Defaults are the game's as designed; each rate
// says whether its seconds are game clock or real time. assets/tuning.json documents each value.

/// <summary>The gravity-gun hand: aim, pull and throw.</summary>
public sealed class HandTuning
{
    /// <summary>How much farther than the finger the aim moves, sideways.</summary>
    [Limits(0.1, 10)] public float AimGainX { get; init; } = 1.5f;

    /// <summary>How much farther than the finger the aim moves, up and down.</summary>
    [Limits(0.1, 10)] public float AimGainY { get; init; } = 2.5f;

    /// <summary>Metres a second a grabbed body is pulled toward the hold point.</summary>
    [Limits(0.1, 500)] public float PullSpeed { get; init; } = 17.5f;

    /// <summary>Metres from the hold point at which a held body counts as arrived and can be thrown.</summary>
    [Limits(0.01, 10)] public float LaunchDistance { get; init; } = 0.75f;

    /// <summary>Impulse of an uncharged throw.</summary>
    [Limits(0, 500)] public float LaunchSpeed { get; init; } = 24f;
}

/// <summary>Holding a body charges the throw.</summary>
public sealed class ChargeTuning
{
    /// <summary>Seconds of holding before the charge indicator appears.</summary>
    [Limits(0, 10)] public float IndicatorDelaySeconds { get; init; } = 0.55f;

    /// <summary>Seconds of holding until fully charged, with the charge-speed ability at 0.</summary>
    [Limits(0.1, 30)] public float FullChargeSeconds { get; init; } = 2.5f;

    /// <summary>Seconds the charge-speed ability takes off at its highest level (20).</summary>
    [Limits(0, 30)] public float FullChargeSecondsSavedAtMaxAbility { get; init; } = 1.3f;

    /// <summary>Throw impulse factor of a fully charged throw, with the force ability at 0.</summary>
    [Limits(0, 20)] public float ChargedThrowFactor { get; init; } = 1.5f;

    /// <summary>What each level of the force ability adds to the charged throw factor.</summary>
    [Limits(0, 1)] public float ChargedThrowFactorPerForceLevel { get; init; } = 0.025f;

    /// <summary>What each level of the force ability adds to a charged explosive's force and radius (on top of 1).</summary>
    [Limits(0, 1)] public float ExplosiveMultiplierPerForceLevel { get; init; } = 0.05f;
}

/// <summary>The hand's two abilities (charge force and charge speed): when they are offered and what a level costs.</summary>
public sealed class AbilityTuning
{
    /// <summary>Coins of the upgrade shown at level 1 (the price at level n is this plus <see cref="UpgradePriceIncrease"/> × (n − 1)).</summary>
    [Limits(0, 1_000_000)] public int UpgradeStartPrice { get; init; } = 50;

    /// <summary>Coins each level adds to the upgrade price.</summary>
    [Limits(0, 1_000_000)] public int UpgradePriceIncrease { get; init; } = 50;

    /// <summary>Level index from which the abilities are offered; the unlock bar counts up to it.</summary>
    [Limits(1, 1000)] public int UnlockLevel { get; init; } = 4;
}

/// <summary>Enemies: how hard they are to hurt and how hard they hit.</summary>
public sealed class EnemyTuning
{
    /// <summary>Contact speed (m/s) a walking enemy must exceed to take damage.</summary>
    [Limits(0, 1000)] public float DamageThreshold { get; init; } = 13f;

    /// <summary>Contact speed a flying enemy must exceed to take damage.</summary>
    [Limits(0, 1000)] public float FlyingDamageThreshold { get; init; } = 1f;

    /// <summary>Contact speed a big enemy (scale above <see cref="BigScale"/>) must exceed.</summary>
    [Limits(0, 1000)] public float BigDamageThreshold { get; init; } = 9f;

    /// <summary>Contact speed any enemy of a hostage level must exceed.</summary>
    [Limits(0, 1000)] public float HostageLevelDamageThreshold { get; init; } = 3f;

    /// <summary>Scale above which an enemy counts as big for damage.</summary>
    [Limits(0, 100)] public float BigScale { get; init; } = 3f;

    /// <summary>Super-power energy (of 100) a kill brings.</summary>
    [Limits(0, 100)] public int KillEnergy { get; init; } = 10;

    /// <summary>Super-power energy a kill of an enemy scaled above 1 brings.</summary>
    [Limits(0, 100)] public int BigKillEnergy { get; init; } = 100;

    /// <summary>Health a real second an attacking enemy takes from the player (4 a frame at 60 frames a second; slow motion does not soften it).</summary>
    [Limits(0, 100000)] public float AttackDamagePerSecond { get; init; } = 240f;

    /// <summary>Run speed (m/s) an attacking enemy loses each real second.</summary>
    [Limits(0, 1000)] public float AttackSlowdownPerSecond { get; init; } = 1.2f;
}

/// <summary>The player's hand.</summary>
public sealed class PlayerTuning
{
    /// <summary>Health of the player's hand at the start of a level.</summary>
    [Limits(1, 100000)] public int Health { get; init; } = 100;

    /// <summary>A single hit above this power shakes the screen.</summary>
    [Limits(0, 100000)] public int HeavyHitPower { get; init; } = 20;
}

/// <summary>The pace of a level: slow motion, the loss delay, the task countdowns.</summary>
public sealed class PaceTuning
{
    /// <summary>Time scale of the short slow motion of a hard hit.</summary>
    [Limits(0.01, 1)] public float SlowMotionScale { get; init; } = 0.2f;

    /// <summary>Time scale regained each real second after a slow motion (0.01 a frame at 60 frames a second).</summary>
    [Limits(0.01, 100)] public float SlowMotionRecoveryPerSecond { get; init; } = 0.6f;

    /// <summary>Seconds of game clock between the hand's death and the fail screen.</summary>
    [Limits(0, 30)] public float LossDelaySeconds { get; init; } = 0.5f;

    /// <summary>Countdown of a hostage task level, in seconds.</summary>
    [Limits(1, 600)] public float HostageTaskSeconds { get; init; } = 15f;

    /// <summary>Countdown of a gem task level, in seconds.</summary>
    [Limits(1, 600)] public float GemTaskSeconds { get; init; } = 20f;
}

/// <summary>The basket challenge: its clock, its scoring and its daily plays.</summary>
public sealed class ChallengeTuning
{
    /// <summary>Seconds on the challenge clock at the start of a play (game clock).</summary>
    [Limits(1, 600)] public float ClockSeconds { get; init; } = 25f;

    /// <summary>Seconds each basket adds to the clock.</summary>
    [Limits(0, 60)] public float SecondsPerBasket { get; init; } = 1f;

    /// <summary>Points a basket shows; the result pays the points as coins.</summary>
    [Limits(0, 10000)] public int PointsPerBasket { get; init; } = 10;

    /// <summary>Plays a day before the entry panel asks for a video.</summary>
    [Limits(1, 100)] public int PlaysPerDay { get; init; } = 2;

    /// <summary>Speed (m/s) a body must be falling at when it enters the basket to count.</summary>
    [Limits(0, 100)] public float MinDropSpeed { get; init; } = 2.5f;
}

/// <summary>The inclusive range a tuning value must lie in; a value outside falls back to the default.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class LimitsAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
