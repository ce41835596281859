using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals.Cameras;

/// <summary>Keeps its object the same size on screen under a perspective main camera: scale 0.1 × its distance.</summary>
public class NoScalePerspective : Component
{
    public Camera? mainCamera;

    protected override void OnFirstFrame() => mainCamera ??= Engine.Cameras().Main;

    protected override void OnFrame()
    {
        if (mainCamera == null || !IsAlive(mainCamera)) return;
        Transform.LocalScale = new Vector3(0.1f * Vector3.Distance(Transform.Position, mainCamera.Transform.Position));
    }
}
