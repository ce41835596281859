using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>
/// The 3D egg hand a panel shows in place of its picture: built when the panel shows a hand, standing
/// on the picture's rectangle (drawn over the interface by the stage's camera), turning slowly, gone
/// when the panel hides.
/// </summary>
public class PanelEggModel : Component
{
    public UiRect? picture;
    public Camera? stageCamera;
    public Transform? stage;
    public float heightShare = 0.85f;
    public float degreesPerSecond = 40f;

    private SceneObject? _holder;

    /// <summary>The hand's model now on show, if any.</summary>
    public SceneObject? Shown => _holder != null && !_holder.IsDestroyed && !_holder.IsDestroyPending ? _holder : null;

    public void Show(NewHandSkin hand)
    {
        Clear();
        if (hand.objHand == null || stage == null) return;
        _holder = stage.Owner.CreateChild("PanelEgg_" + hand.id);
        var model = Engine.Spawn(hand.objHand, _holder.Transform);
        model.Transform.LocalEulerDegrees = new Vector3(-90, 0, 0);
        if (stageCamera != null) stageCamera.Enabled = true;
        Place();
    }

    public void Clear()
    {
        if (Shown is { } old) old.Destroy();
        _holder = null;
        // The stage's camera costs a pass every frame of play; it runs only while a panel shows a hand.
        if (stageCamera != null && stage != null)
            stageCamera.Enabled = stage.Children.Any(c => !c.Owner.IsDestroyPending && !c.Owner.IsDestroyed);
    }

    protected override void OnDeactivated() => Clear();

    protected override void OnAfterFrame()
    {
        if (Shown is not { } holder) return;
        holder.Transform.Rotate(new Vector3(0, degreesPerSecond * Engine.Clock.RealDeltaTime, 0));
        Place();
    }

    private void Place()
    {
        if (Shown is { } holder && picture != null && stageCamera != null)
            EggModelPlacement.OnRect(Engine, holder.Transform, picture.ScreenRect, stageCamera, heightShare, lift: 0f);
    }
}

/// <summary>Stands an egg hand model (pivot at its wrist) on a screen rectangle, as seen by an orthographic camera.</summary>
public static class EggModelPlacement
{
    /// <summary>The model's own height in its units (egg, lid and fingers).</summary>
    public const float ModelHeight = 0.2f;

    /// <summary>How far below the model's middle its pivot is, as a share of its height.</summary>
    public const float PivotBelowMiddle = 0.3f;

    /// <param name="lift">Shift of the model's middle above the rectangle's, as a share of the rectangle's height.</param>
    public static void OnRect(Engine engine, Transform model, ScreenRectangle area, Camera camera, float heightShare, float lift)
    {
        int screenHeight = engine.Screen.Height;
        if (screenHeight <= 0 || area.Height <= 0) return;
        float unitsPerPixel = 2f * camera.OrthographicHalfHeight / screenHeight;
        var centre = area.Center + new Vector2(0, area.Height * (lift - PivotBelowMiddle * heightShare));
        model.Position = camera.ScreenToWorld(new Vector3(centre, 5f));
        model.LocalScale = new Vector3(area.Height * heightShare * unitsPerPixel / ModelHeight);
    }
}
