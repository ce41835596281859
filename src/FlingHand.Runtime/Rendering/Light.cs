using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

public enum LightKind { Directional }

public enum LightShadows { None, Hard }

/// <summary>
/// A directional light shining along its object's forward axis (+z). The light marked
/// <see cref="IsMain"/> is the sun: it may cast hard shadows. Other lights are bounce and fill
/// lights without shadows (the shader takes up to three).
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public bool IsMain { get; set; }

    /// <summary>Shadows of the main light; drawn only while the render settings allow shadows.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnActivated() => Engine.RenderWorld().Lights.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Lights.Remove(this);
}
