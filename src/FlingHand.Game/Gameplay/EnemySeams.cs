using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>A gun an enemy can carry: the weapons module implements it on the gun's object.</summary>
public interface IGun
{
    void Shoot();
}

/// <summary>An on-screen warning that follows an enemy and flashes before it shoots (built with the HUD).</summary>
public interface IWarningMarker
{
    void SetTarget(Enemy enemy);

    /// <summary>Follows any object (a turret, a path shooter).</summary>
    void Follow(Transform target);
    void Show();
    void Hide();
}

/// <summary>An automatic shooter on a vehicle; a crashing helicopter switches it off.</summary>
public interface IAutoShooter
{
    bool Enabled { get; set; }
}
