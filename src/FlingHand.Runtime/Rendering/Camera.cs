using System.Numerics;
using FlingHand.Runtime.Core;
using CoreRay = FlingHand.Runtime.Core.Ray;

namespace FlingHand.Runtime.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClear { FillColor, DepthOnly, Keep }

/// <summary>Part of the screen as fractions of its size, origin bottom-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// Looks along its object's forward axis (+z) with y up and x to the right of the picture.
/// Screen points are pixels with the origin at the bottom-left of the window; a screen point's z is
/// the distance in front of the camera (metres). Cameras draw in ascending <see cref="Depth"/>.
/// The main camera carries the tag "MainView"; the in-world interface camera the tag "UICamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainView";
    public const string InterfaceTag = "UICamera";

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in metres (orthographic cameras).</summary>
    public float OrthographicHalfHeight { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    public Rgba ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClear Clear { get; set; } = CameraClear.FillColor;
    public float Depth { get; set; }

    /// <summary>Layers drawn by this camera, one bit per layer (all by default).</summary>
    public int DrawnLayers { get; set; } = -1;

    /// <summary>
    /// Drawn after the interface canvases instead of before them (and before any higher overlay),
    /// so small 3D models can stand on a panel. Use <see cref="CameraClear.DepthOnly"/> with it.
    /// </summary>
    public bool DrawsOverInterface { get; set; }

    /// <summary>Screen the conversions use: the engine's window, or 540 × 960 before the camera is born.</summary>
    public (int width, int height) ScreenSize
    {
        get
        {
            var e = Object.Engine;
            return e == null ? (540, 960) : (Math.Max(1, e.Screen.Width), Math.Max(1, e.Screen.Height));
        }
    }

    /// <summary>The viewport in screen pixels (x, y from the bottom-left, width, height).</summary>
    public (float x, float y, float width, float height) PixelArea
    {
        get
        {
            var (w, h) = ScreenSize;
            var v = Viewport;
            return (v.X * w, v.Y * h, MathF.Max(1e-3f, v.Width * w), MathF.Max(1e-3f, v.Height * h));
        }
    }

    public float Aspect
    {
        get { var r = PixelArea; return r.width / r.height; }
    }

    public bool Draws(int layer) => (DrawnLayers & (1 << layer)) != 0;

    /// <summary>World to view: x right, y up, z forward (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>View to clip space (OpenGL depth range −1..1) for this camera's aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    public Matrix4x4 Projection(float aspect)
    {
        float n = NearClip, f = MathF.Max(FarClip, NearClip + 1e-3f);
        if (Orthographic)
        {
            float hh = OrthographicHalfHeight, hw = hh * aspect;
            return new Matrix4x4(
                1 / hw, 0, 0, 0,
                0, 1 / hh, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(FieldOfView * MathUtil.RadiansPerDegree / 2);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixel position of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var r = PixelArea;
        return new Vector3(r.x + (clip.X / w + 1) / 2 * r.width, r.y + (clip.Y / w + 1) / 2 * r.height, view.Z);
    }

    /// <summary>World point under a screen pixel, <paramref name="screen"/>.Z metres in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var (nx, ny) = ToNdc(screen.X, screen.Y);
        Vector3 view;
        if (Orthographic) view = new Vector3(nx * OrthographicHalfHeight * Aspect, ny * OrthographicHalfHeight, screen.Z);
        else
        {
            float tan = MathF.Tan(FieldOfView * MathUtil.RadiansPerDegree / 2);
            view = new Vector3(nx * tan * Aspect * screen.Z, ny * tan * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>Ray from the near plane through a screen pixel into the scene.</summary>
    public CoreRay RayThroughScreen(Vector2 screen)
    {
        var near = ScreenToWorld(new Vector3(screen, NearClip));
        if (Orthographic) return new CoreRay(near, Transform.Forward);
        return new CoreRay(near, near - Transform.Position);
    }

    /// <summary>Viewport fractions (0..1 across the camera's rect) of a world point; z as for screen points.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var s = WorldToScreen(world);
        var r = PixelArea;
        return new Vector3((s.X - r.x) / r.width, (s.Y - r.y) / r.height, s.Z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var r = PixelArea;
        return ScreenToWorld(new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z));
    }

    private (float x, float y) ToNdc(float sx, float sy)
    {
        var r = PixelArea;
        return ((sx - r.x) / r.width * 2 - 1, (sy - r.y) / r.height * 2 - 1);
    }

    protected internal override void OnActivated() => Engine.RenderWorld().Cameras.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Cameras.Remove(this);
}
