using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>What the hand needs of an explosive body: the size multiplier a full charge raises.</summary>
public interface IExplosive
{
    float forceAndRadiusMultiplier { get; set; }
}

/// <summary>
/// How the hand makes a grabbed body explosive under the explosive super power. The explosives
/// module installs <see cref="Add"/> in the running game; until then the power leaves bodies as they are.
/// </summary>
public static class ExplosiveFactory
{
    /// <summary>Adds an explosive to the object with the given trigger force and explosion template.</summary>
    public static Func<SceneObject, float, ObjectTemplate?, IExplosive?>? Add
    {
        get => Core.GameSession.Current?.AddExplosive;
        set { if (Core.GameSession.Current is { } s) s.AddExplosive = value; }
    }
}
