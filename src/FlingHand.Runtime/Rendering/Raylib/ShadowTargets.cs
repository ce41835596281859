using Raylib_cs;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Square depth targets for the shadow map, one per size from 256 texels doubling up to the largest
/// asked for. Each frame draws into the smallest that holds its fitted map: software GL pays for the
/// target's size, not only for the corner drawn. Made ahead of time, so a change of size never
/// stalls a frame.
/// </summary>
internal sealed class ShadowTargets : IDisposable
{
    public const int Smallest = 256;

    private readonly List<(uint fbo, uint texture, int size)> _targets = new();

    /// <summary>Whether every map is made a comparing, linearly filtered shadow sampler.</summary>
    public static bool Compare => SystemGl.CanCompareDepth;

    /// <summary>Creates every size up to <paramref name="largest"/> that does not exist yet.</summary>
    public void Prepare(int largest)
    {
        for (int size = Smallest; ; size *= 2)
        {
            int s = Math.Min(size, largest);
            if (!Has(s)) Create(s);
            if (s >= largest) break;
        }
    }

    /// <summary>The smallest target at least <paramref name="width"/> × <paramref name="height"/> texels.</summary>
    public (uint fbo, uint texture, int size) For(int width, int height, int largest)
    {
        Prepare(largest);
        int need = Math.Max(width, height);
        foreach (var t in _targets)
            if (t.size >= need) return t;
        return _targets[^1];
    }

    private bool Has(int size)
    {
        foreach (var t in _targets)
            if (t.size == size) return true;
        return false;
    }

    private void Create(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(texture);
            throw new InvalidOperationException($"The {size}² shadow map framebuffer is incomplete.");
        }
        Rlgl.DisableFramebuffer();
        if (Compare) SystemGl.MakeComparingSampler(texture);
        int at = 0;
        while (at < _targets.Count && _targets[at].size < size) at++;
        _targets.Insert(at, (fbo, texture, size));
    }

    public void Dispose()
    {
        foreach (var t in _targets)
        {
            Rlgl.UnloadFramebuffer(t.fbo);
            Rlgl.UnloadTexture(t.texture);
        }
        _targets.Clear();
    }
}
