using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// A burst of 20 coins that fly to the coin counter near the top-right corner. In the interface
/// (<see cref="isUI"/>) the coins are widgets laid out in canvas units, one in-world unit being
/// <see cref="CanvasUnitsPerWorldUnit"/>; otherwise they are world objects.
/// </summary>
public class WinCoinsEffect : Component
{
    public const int CoinCount = 20;
    public const float CanvasUnitsPerWorldUnit = 96f;

    public bool isUI;
    public ObjectTemplate? coinPrefab;

    /// <summary>The coins made by the last burst.</summary>
    public List<SceneObject> coins = new();

    protected override void OnFirstFrame() => showCoins();

    public void showCoins()
    {
        if (coinPrefab == null) return;
        var random = Engine.Random;
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var destination = isUI ? ScreenDestination() : WorldDestination();
        var basePoint = isUI ? new Vector3(0, -1, 0) * CanvasUnitsPerWorldUnit : Transform.Position;
        float jitter = isUI ? 0.75f * CanvasUnitsPerWorldUnit : 0.75f;
        coins.Clear();
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = Engine.Spawn(coinPrefab, isUI ? Transform : null);
            coins.Add(coin);
            var start = basePoint + new Vector3(R(-jitter, jitter), R(-jitter, jitter), 0);
            float d = R(0.01f, 0.35f);
            float travel = 0.5f + R(0f, 0.5f);
            var t = coin.Transform;
            var ownScale = t.LocalScale;
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, R(0, MathF.Tau));
            t.LocalScale = new Vector3(0.01f);
            t.ScaleTo(ownScale, 0.2f).SetDelay(MathF.Max(0, d - 0.2f));
            if (coin.GetComponent<UiRect>() is { } rect)
            {
                rect.AnchorOffset = new Vector2(start.X, start.Y);
                var end = new Vector2(destination.X, destination.Y);
                Engine.Tweens().To(() => rect.AnchorOffset, p => rect.AnchorOffset = p, end, travel)
                    .SetDelay(d).SetEase(Ease.InQuad).SetTarget(coin)
                    .OnComplete(() => t.LocalScale = new Vector3(0.01f));
            }
            else
            {
                t.Position = start;
                t.MoveTo(destination, travel).SetDelay(d).SetEase(Ease.InQuad).OnComplete(() => t.LocalScale = new Vector3(0.01f));
            }
        }
    }

    /// <summary>The counter's corner (30 px from the right, 100 px from the top) in this rectangle's canvas units, from its centre.</summary>
    private Vector3 ScreenDestination()
    {
        var canvas = FindComponentUpward<Canvas>();
        if (canvas == null) return new Vector3(3, 6.8f, 0) * CanvasUnitsPerWorldUnit;
        canvas.EnsureLayout();
        var screen = new Vector2(Engine.Screen.Width - 30, Engine.Screen.Height - 100);
        var local = canvas.ScreenToCanvas(screen) - canvas.Size * 0.5f;
        return new Vector3(local, 0);
    }

    private Vector3 WorldDestination()
    {
        var fallback = new Vector3(3, 6.8f, Transform.Position.Z);
        var cameraObject = Engine.Objects.FindTagged(Camera.InterfaceTag);
        var camera = cameraObject?.GetComponent<Camera>();
        if (camera == null) return fallback;
        return camera.ScreenToWorld(new Vector3(Engine.Screen.Width - 30, Engine.Screen.Height - 100, 10));
    }
}
