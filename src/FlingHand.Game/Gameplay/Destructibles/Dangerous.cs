using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>A hazard (a saw, a falling weight) that kills the player once it comes within <see cref="radius"/> of the view.</summary>
public class Dangerous : Component
{
    public const int Damage = 100;

    public float radius = 1f;
    public Camera? mainCamera;
    public bool isHit;

    protected override void OnFirstFrame() => mainCamera = Engine.Cameras().Main;

    protected override void OnFrame()
    {
        if (isHit) return;
        var cam = mainCamera != null && Component.IsAlive(mainCamera) ? mainCamera.Transform.Position : Enemy.DefaultLookTarget;
        if (Vector3.Distance(Transform.Position, cam - Vector3.UnitY) >= radius) return;
        GameManager.Instance?.player?.Hit(Damage);
        isHit = true;
    }
}
