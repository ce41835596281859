using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals.Cameras;

/// <summary>Keeps its object the same size on screen under an orthographic main camera: scale 2 × half height ÷ 20.</summary>
public class NoScaleOrthographic : Component
{
    public Camera? mainCamera;

    protected override void OnFirstFrame() => mainCamera ??= Engine.Cameras().Main;

    protected override void OnFrame()
    {
        if (mainCamera == null || !IsAlive(mainCamera)) return;
        Transform.LocalScale = new Vector3(2f * mainCamera.OrthographicHalfHeight / 20f);
    }
}
