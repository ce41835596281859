namespace FlingHand.Runtime.Rendering;

/// <summary>How the 3D scene is drawn in one engine; every value may change at run time.</summary>
public sealed class RenderOptions
{
    public const float MinRenderScale = 0.25f;
    public const float MaxRenderScale = 1f;

    private float _renderScale = 1f;
    private int _shadowMapSize = 2048;

    /// <summary>Light that reaches every surface from every side.</summary>
    public Rgba Ambient { get; set; } = new(0.42f, 0.45f, 0.55f);

    /// <summary>Master switch for the main light's shadows.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Fraction of the window resolution the 3D scene is drawn at (0.25..1; out-of-range values are
    /// clamped); the picture is scaled up to the window. Screen shapes and overlays stay sharp.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinRenderScale, MaxRenderScale);
    }

    /// <summary>How the scaled-down scene is stretched to the window.</summary>
    public TextureFilter UpscaleFilter { get; set; } = TextureFilter.Point;

    /// <summary>Shadows are drawn up to this many metres in front of the main camera.</summary>
    public float ShadowDistance { get; set; } = 40f;

    /// <summary>Side of the square shadow map in texels (256..4096).</summary>
    public int ShadowMapSize
    {
        get => _shadowMapSize;
        set => _shadowMapSize = Math.Clamp(value, 256, 4096);
    }

    /// <summary>Pixel size of the 3D scene for a window of the given size at the current scale.</summary>
    public (int width, int height) SceneSize(int windowWidth, int windowHeight) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * _renderScale)), Math.Max(1, (int)MathF.Round(windowHeight * _renderScale)));
}
