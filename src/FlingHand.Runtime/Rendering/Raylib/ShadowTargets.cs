using Raylib_cs;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Depth targets for the shadow map, each side from 256 texels doubling up to the largest asked for,
/// in every pairing of widths and heights. Each frame draws into the smallest that holds its fitted
/// map: software GL clears and pays for the whole target, not only for the corner drawn, and a
/// fitted map is often long and narrow (a level seen down its length). Made ahead of time, so a
/// change of size never stalls a frame; software GL gives a target memory only once it is drawn.
/// </summary>
internal sealed class ShadowTargets : IDisposable
{
    public const int Smallest = 256;

    private readonly List<Target> _targets = new();

    public readonly record struct Target(uint Fbo, uint Texture, int Width, int Height);

    /// <summary>Whether every map is made a comparing, linearly filtered shadow sampler.</summary>
    public static bool Compare => SystemGl.CanCompareDepth;

    /// <summary>Creates every pairing of sides up to <paramref name="largest"/> that does not exist yet.</summary>
    public void Prepare(int largest)
    {
        for (int w = Smallest; ; w *= 2)
        {
            int sw = Math.Min(w, largest);
            for (int h = Smallest; ; h *= 2)
            {
                int sh = Math.Min(h, largest);
                if (Find(sw, sh) is null) Create(sw, sh);
                if (sh >= largest) break;
            }
            if (sw >= largest) break;
        }
    }

    /// <summary>The smallest target at least <paramref name="width"/> × <paramref name="height"/> texels (the largest if none is).</summary>
    public Target For(int width, int height, int largest)
    {
        Prepare(largest);
        int w = Side(width, largest), h = Side(height, largest);
        return Find(w, h) ?? _targets[^1];
    }

    /// <summary>The side of the target that holds <paramref name="need"/> texels: a power of two from <see cref="Smallest"/>, at most <paramref name="largest"/>.</summary>
    public static int Side(int need, int largest)
    {
        int side = Smallest;
        while (side < need && side < largest) side *= 2;
        return Math.Min(side, Math.Max(largest, Smallest));
    }

    private Target? Find(int width, int height)
    {
        foreach (var t in _targets)
            if (t.Width == width && t.Height == height) return t;
        return null;
    }

    private void Create(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(texture);
            throw new InvalidOperationException($"The {width}×{height} shadow map framebuffer is incomplete.");
        }
        Rlgl.DisableFramebuffer();
        if (Compare) SystemGl.MakeComparingSampler(texture);
        // Kept smallest area first, so the fallback at the end is the largest.
        var made = new Target(fbo, texture, width, height);
        int at = 0;
        while (at < _targets.Count && (long)_targets[at].Width * _targets[at].Height <= (long)width * height) at++;
        _targets.Insert(at, made);
    }

    public void Dispose()
    {
        foreach (var t in _targets)
        {
            Rlgl.UnloadFramebuffer(t.Fbo);
            Rlgl.UnloadTexture(t.Texture);
        }
        _targets.Clear();
    }
}
