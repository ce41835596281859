namespace FlingHand.Runtime.Rendering;

/// <summary>How the 3D scene is drawn in one engine; every value may change at run time.</summary>
public sealed class RenderOptions
{
    public const float MinRenderScale = 0.25f;
    public const float MaxRenderScale = 1f;

    private float _renderScale = 1f;
    private int _shadowMapSize = 2048;
    private float _shadowTexelSize = 0.02f;
    private int _shadowTaps = 9;
    private int _outlineDirections = 12;
    private int _outlineRings = 2;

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

    /// <summary>
    /// Metres one shadow texel covers (0.005..0.5). The map is fitted around the casters each frame at
    /// this density; texels grow only when the casters would not fit in <see cref="ShadowMapSize"/>.
    /// </summary>
    public float ShadowTexelSize
    {
        get => _shadowTexelSize;
        set => _shadowTexelSize = float.IsNaN(value) ? 0.02f : Math.Clamp(value, 0.005f, 0.5f);
    }

    /// <summary>Shadow map texels read per shaded point: 9 for a soft edge, 4 for a bilinear one, 1 for a hard one (others round down).</summary>
    public int ShadowTaps
    {
        get => _shadowTaps;
        set => _shadowTaps = value >= 9 ? 9 : value >= 4 ? 4 : 1;
    }

    /// <summary>
    /// Read the shadow map the previous frame drew while this frame draws the next one. Software GL
    /// then never waits for a map it has just been asked to draw; shadows trail their casters by one
    /// frame (a sixtieth of a second).
    /// </summary>
    public bool ShadowsOneFrameBehind { get; set; } = true;

    /// <summary>Directions the outline band looks in for the silhouette (4..16): fewer is cheaper and rougher on corners.</summary>
    public int OutlineDirections
    {
        get => _outlineDirections;
        set => _outlineDirections = Math.Clamp(value, 4, 16);
    }

    /// <summary>Samples per direction (1 or 2): the second, halfway in, keeps thin parts outlined.</summary>
    public int OutlineRings
    {
        get => _outlineRings;
        set => _outlineRings = Math.Clamp(value, 1, 2);
    }

    /// <summary>Side of the square shadow texture in texels (256..4096): the most one frame may use.</summary>
    public int ShadowMapSize
    {
        get => _shadowMapSize;
        set => _shadowMapSize = Math.Clamp(value, 256, 4096);
    }

    /// <summary>Pixel size of the 3D scene for a window of the given size at the current scale.</summary>
    public (int width, int height) SceneSize(int windowWidth, int windowHeight) => SceneSizeAt(_renderScale, windowWidth, windowHeight);

    public static (int width, int height) SceneSizeAt(float scale, int windowWidth, int windowHeight) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));

    /// <summary>The quality chosen by the player (or the command line); Auto lets the game's governor move the levers.</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.Auto;

    /// <summary>Set when the command line chose the quality for this run: a stored choice neither replaces nor records it.</summary>
    public bool QualityLocked { get; set; }

    /// <summary>Set when the command line fixed a quality or a lever for this run (measuring): governors leave every lever alone.</summary>
    public bool LeversLocked { get; set; }
}
