using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals.Cameras;

/// <summary>
/// Pins its object to an edge or corner of the screen as <see cref="viewCamera"/> sees it, at
/// <see cref="cameraPlaneZ"/> in front of it, whatever the window's shape. Distances are world
/// units in from the edge; −1 leaves that edge unused. A top or bottom anchor wins over the
/// vertical centre one, a left over a right one.
/// </summary>
public class ScreenAnchor : Component
{
    public const float Unused = -1f;

    public Camera? viewCamera;
    public float cameraPlaneZ = 10f;
    public float top = Unused;
    public float bottom = Unused;
    public float left = Unused;
    public float right = Unused;
    public float verticalCenter = Unused;
    public bool lookAtCamera;

    protected override void OnFirstFrame()
    {
        viewCamera ??= Engine.Cameras().Interface;
        Face();
        Place();
    }

    protected override void OnFrame() => Place();

    /// <summary>Moves the object now (also done each frame).</summary>
    public void Place()
    {
        if (viewCamera == null || !IsAlive(viewCamera)) return;
        var (w, h) = viewCamera.ScreenSize;
        var t = viewCamera.ScreenToWorld(new Vector3(w, h, cameraPlaneZ));
        var b = viewCamera.ScreenToWorld(new Vector3(0, 0, cameraPlaneZ));
        var p = Transform.Position;
        if (verticalCenter != Unused) p.Y = t.Y * 0.5f - verticalCenter;
        if (top != Unused) p.Y = t.Y - top;
        else if (bottom != Unused) p.Y = b.Y + bottom;
        if (left != Unused) p.X = b.X + left;
        else if (right != Unused) p.X = t.X - right;
        if (p != Transform.Position) Transform.Position = p;
        Face();
    }

    private void Face()
    {
        if (!lookAtCamera || viewCamera == null || !IsAlive(viewCamera)) return;
        var to = viewCamera.Transform.Position - Transform.Position;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(to, Vector3.UnitY);
    }
}
