using System.Globalization;

namespace FlingHand.Runtime.Rendering;

/// <summary>A graphics quality a player (or the command line) can choose; Auto lets a governor decide.</summary>
public enum GraphicsQuality { Auto, High, Medium, Low }

/// <summary>
/// The detail levers of the picture, ordered from the least visible loss to the most: shadow detail
/// (texel size, texture size and filter taps) first, then the outline's samples. Render scale and the
/// shadow switch are the last resorts and stay with whoever governs them.
/// </summary>
public static class RenderQuality
{
    /// <summary>One rung of the detail ladder.</summary>
    public readonly record struct Detail(float ShadowTexelSize, int ShadowMapSize, int ShadowTaps, int OutlineDirections, int OutlineRings);

    /// <summary>Rung 0 is full detail; every next rung costs less and shows a little less.</summary>
    public static IReadOnlyList<Detail> Ladder { get; } = new Detail[]
    {
        new(0.02f, 2048, 9, 12, 2),
        new(0.03f, 1024, 9, 12, 2),
        new(0.03f, 1024, 4, 12, 2),
        new(0.04f, 1024, 4, 8, 2),
        new(0.05f, 512, 4, 8, 1),
        new(0.06f, 512, 1, 6, 1),
    };

    public static int CheapestRung => Ladder.Count - 1;

    /// <summary>Render scales a quality may use; their targets are made ahead so a switch never stalls.</summary>
    public static IReadOnlyList<float> Scales { get; } = new[] { 1f, 0.75f, 0.5f };

    /// <summary>Sets the detail levers of rung <paramref name="rung"/> (clamped to the ladder).</summary>
    public static void ApplyDetail(RenderOptions options, int rung)
    {
        var d = Ladder[Math.Clamp(rung, 0, CheapestRung)];
        options.ShadowTexelSize = d.ShadowTexelSize;
        options.ShadowMapSize = d.ShadowMapSize;
        options.ShadowTaps = d.ShadowTaps;
        options.OutlineDirections = d.OutlineDirections;
        options.OutlineRings = d.OutlineRings;
    }

    /// <summary>The detail rung, render scale and shadow switch of a fixed quality (Auto starts as High).</summary>
    public static (int rung, float scale, bool shadows) Preset(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Medium => (3, 0.75f, true),
        GraphicsQuality.Low => (CheapestRung, 0.5f, true),
        _ => (0, 1f, true),
    };

    /// <summary>Sets every lever of a fixed quality.</summary>
    public static void Apply(RenderOptions options, GraphicsQuality quality)
    {
        var (rung, scale, shadows) = Preset(quality);
        ApplyDetail(options, rung);
        options.RenderScale = scale;
        options.ShadowsEnabled = shadows;
    }

    /// <summary>Reads "auto", "high", "medium" or "low" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": quality = GraphicsQuality.Auto; return true;
            case "high": quality = GraphicsQuality.High; return true;
            case "medium": quality = GraphicsQuality.Medium; return true;
            case "low": quality = GraphicsQuality.Low; return true;
            default: quality = GraphicsQuality.Auto; return false;
        }
    }

    public static string Name(GraphicsQuality quality) => quality.ToString().ToLower(CultureInfo.InvariantCulture);
}
