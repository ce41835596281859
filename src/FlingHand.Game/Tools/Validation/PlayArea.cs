using System.Numerics;

namespace FlingHand.Game.Tools.Validation;

/// <summary>
/// Where a level's objects may stand: over the ground of "Main" (14 m wide, from just in front of the
/// player's hand to its far end) and in the air above it. The loader's own limit (200 m) only keeps
/// the numbers sane; an object outside this box falls off the world or is never seen.
/// </summary>
public static class PlayArea
{
    public const float HalfWidth = 7f;
    public const float Near = -3f, Far = 36f;
    public const float Floor = -1f, Ceiling = 15f;

    public static bool Contains(Vector3 p) =>
        MathF.Abs(p.X) <= HalfWidth && p.Z >= Near && p.Z <= Far && p.Y >= Floor && p.Y <= Ceiling;

    public static string Describe(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"lies at [{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}], outside the play area (x within ±{HalfWidth}, y from {Floor} to {Ceiling}, z from {Near} to {Far})");
}
