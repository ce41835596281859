using System.Numerics;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// How a new player's finger differs from the planner's: the aim lands beside the planned point,
/// some throws go somewhere else entirely, and some bodies are let go before they reach the hand
/// (dropped, wasted). Every draw comes from one seeded source, so a seed repeats the same clumsiness.
/// </summary>
public sealed class ClumsyHand
{
    public enum Throw { Aimed, Missed, Wasted }

    private readonly Random _random;

    public ClumsyHand(int seed) => _random = new Random(seed);

    /// <summary>Spread of the finger around the planned point, as a fraction of the window's width.</summary>
    public float AimSpread { get; init; } = 0.06f;

    /// <summary>Share of throws sent at a random point of the screen.</summary>
    public float MissChance { get; init; } = 0.35f;

    /// <summary>Share of held bodies let go early, before they reach the hand.</summary>
    public float WasteChance { get; init; } = 0.12f;

    /// <summary>What the next hold will be, and the finger's offset from the planned point for it.</summary>
    public (Throw kind, Vector2 offset, float releaseAfter) NextHold(Vector2 screen)
    {
        double roll = _random.NextDouble();
        var kind = roll < WasteChance ? Throw.Wasted : roll < WasteChance + MissChance ? Throw.Missed : Throw.Aimed;
        var offset = new Vector2(Gaussian(), Gaussian()) * AimSpread * screen.X;
        if (kind == Throw.Missed)
            offset = new Vector2((float)(_random.NextDouble() - 0.5) * screen.X, (float)(_random.NextDouble() - 0.5) * screen.Y * 0.8f);
        float releaseAfter = kind == Throw.Wasted ? 0.05f + (float)_random.NextDouble() * 0.15f : 0f;
        return (kind, offset, releaseAfter);
    }

    // A normal draw (Box–Muller), clipped so one throw never lands off the screen by accident.
    private float Gaussian()
    {
        double u = 1.0 - _random.NextDouble(), v = _random.NextDouble();
        double g = Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
        return (float)Math.Clamp(g, -2.5, 2.5);
    }
}
