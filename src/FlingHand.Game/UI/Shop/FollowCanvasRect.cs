using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Shop;

/// <summary>
/// Keeps a 3D object over the centre of an interface rectangle as seen by <see cref="view"/>, so 3D
/// buttons slide with their page and stay in their slot at any window shape.
/// </summary>
public sealed class FollowCanvasRect : Component
{
    public UiRect? target;
    public Camera? view;

    /// <summary>Metres in front of the camera.</summary>
    public float distance = 10f;

    protected override void OnAfterFrame() => Follow();

    public void Follow()
    {
        if (target == null || view == null || target.Canvas == null) return;
        target.Canvas.EnsureLayout();
        var centre = target.ScreenRect.Center;
        Transform.Position = view.ScreenToWorld(new Vector3(centre, distance));
    }
}
