using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Game.Exchange;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>
/// An egg's shell split by a jagged crack into a cup (the bottom, around the wrist) and a lid (the
/// top): surfaces of revolution about +z with an inner wall, so both halves read as real shells
/// from any side. Patterns that follow the shell (stripes, zigzag, rainbow bands) are vertex colours.
/// </summary>
public static class EggShellMesh
{
    public const int Segments = 36;
    public const int Teeth = 9;
    public const float Wall = 0.86f;

    /// <summary>Radius, bottom half-length, top half-length and the crack's height for a shape (metres).</summary>
    public static (float R, float A, float B, float Cut) Proportions(EggShape shape) => shape switch
    {
        EggShape.Tall => (0.066f, 0.090f, 0.120f, 0.030f),
        EggShape.Squat => (0.084f, 0.074f, 0.084f, 0.018f),
        EggShape.Pointy => (0.070f, 0.082f, 0.135f, 0.028f),
        _ => (0.076f, 0.084f, 0.100f, 0.024f),
    };

    /// <summary>Shell radius at height z (egg coordinates, centre at 0).</summary>
    public static float RadiusAt(EggShape shape, float z)
    {
        var (r, a, b, _) = Proportions(shape);
        float h = z < 0 ? a : b;
        float t = Math.Clamp(z / h, -1f, 1f);
        return r * MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    }

    /// <summary>Height of the crack at an angle around the axis: a ring of sharp teeth.</summary>
    public static float CrackAt(EggShape shape, float angle)
    {
        float cut = Proportions(shape).Cut;
        float phase = angle / (2 * MathF.PI) * Teeth;
        float tri = MathF.Abs(phase - MathF.Floor(phase) - 0.5f) * 2f; // 1 at a valley, 0 at a tip
        return cut + 0.014f * (0.5f - tri);
    }

    public static Mesh Cup(EggLook look) => Build("EggCup", look, bottom: true);

    public static Mesh Lid(EggLook look) => Build("EggLid", look, bottom: false);

    private static Mesh Build(string name, EggLook look, bool bottom)
    {
        const int rings = 14;
        var b = new MeshBuilder(name);
        var (_, a, top, _) = Proportions(look.Shape);
        var outer = new int[rings + 1, Segments + 1];
        var inner = new int[rings + 1, Segments + 1];
        var rim = new Vector3[Segments + 1, 2];
        for (int s = 0; s <= Segments; s++)
        {
            float angle = s * 2 * MathF.PI / Segments;
            float crack = CrackAt(look.Shape, angle);
            for (int k = 0; k <= rings; k++)
            {
                float f = k / (float)rings;
                // From the pole to the crack, denser toward the crack where the teeth are.
                float z = bottom ? MathUtilLerp(-a, crack, MathF.Sin(f * MathF.PI / 2)) : MathUtilLerp(top, crack, MathF.Sin(f * MathF.PI / 2));
                float r = RadiusAt(look.Shape, z);
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var p = new Vector3(dir.X * r, dir.Y * r, z);
                var n = Normal(look.Shape, p);
                var color = Paint(look, z, angle);
                outer[k, s] = b.AddVertex(p, n, new Vector2(s / (float)Segments, f), color);
                inner[k, s] = b.AddVertex(new Vector3(p.X * Wall, p.Y * Wall, z * Wall), -n,
                    new Vector2(s / (float)Segments, f), Rgba.Lerp(look.Shell, Rgba.White, 0.5f));
                if (k == rings) { rim[s, 0] = p; rim[s, 1] = new Vector3(p.X * Wall, p.Y * Wall, z * Wall); }
            }
        }
        for (int s = 0; s < Segments; s++)
        {
            for (int k = 0; k < rings; k++)
            {
                // Outer faces outward, inner faces the hollow.
                if (bottom)
                {
                    b.AddQuad(outer[k, s], outer[k, s + 1], outer[k + 1, s + 1], outer[k + 1, s]);
                    b.AddQuad(inner[k, s], inner[k + 1, s], inner[k + 1, s + 1], inner[k, s + 1]);
                }
                else
                {
                    b.AddQuad(outer[k, s], outer[k + 1, s], outer[k + 1, s + 1], outer[k, s + 1]);
                    b.AddQuad(inner[k, s], inner[k, s + 1], inner[k + 1, s + 1], inner[k + 1, s]);
                }
            }
            // The broken edge between the walls, facing out of the crack.
            var up = new Vector3(0, 0, bottom ? 1f : -1f);
            var edge = Rgba.Lerp(look.Shell, Rgba.White, 0.3f);
            int e0 = b.AddVertex(rim[s, 0], up, Vector2.Zero, edge);
            int e1 = b.AddVertex(rim[s + 1, 0], up, Vector2.Zero, edge);
            int e2 = b.AddVertex(rim[s + 1, 1], up, Vector2.Zero, edge);
            int e3 = b.AddVertex(rim[s, 1], up, Vector2.Zero, edge);
            b.AddQuad(e0, e1, e2, e3);
        }
        return b.ToMesh();
    }

    private static float MathUtilLerp(float from, float to, float t) => from + (to - from) * t;

    private static Vector3 Normal(EggShape shape, Vector3 p)
    {
        var (r, a, b, _) = Proportions(shape);
        float h = p.Z < 0 ? a : b;
        return Vector3.Normalize(new Vector3(p.X / (r * r), p.Y / (r * r), p.Z / (h * h)));
    }

    private static readonly ImmutableArray<Rgba> RainbowBands =
    [
        new(0.95f, 0.25f, 0.3f), new(1f, 0.6f, 0.15f), new(1f, 0.9f, 0.2f),
        new(0.35f, 0.85f, 0.35f), new(0.3f, 0.6f, 1f), new(0.6f, 0.4f, 0.95f),
    ];

    /// <summary>The shell's colour at a point: its base, or the accent where the pattern runs.</summary>
    public static Rgba Paint(EggLook look, float z, float angle)
    {
        switch (look.Pattern)
        {
            case EggPattern.Stripes:
                return MathF.Abs(MathF.Sin(z * 95f)) > 0.72f ? look.Accent : look.Shell;
            case EggPattern.Zigzag:
            {
                float phase = angle / (2 * MathF.PI) * 8f;
                float tri = MathF.Abs(phase - MathF.Floor(phase) - 0.5f) * 2f;
                float line = -0.03f + 0.02f * tri;
                return MathF.Abs(z - line) < 0.008f || MathF.Abs(z - line - 0.06f) < 0.006f ? look.Accent : look.Shell;
            }
            case EggPattern.Rainbow:
            {
                int band = (int)MathF.Floor((z + 0.1f) / 0.036f);
                return RainbowBands[((band % RainbowBands.Length) + RainbowBands.Length) % RainbowBands.Length];
            }
            default:
                return look.Shell;
        }
    }
}
