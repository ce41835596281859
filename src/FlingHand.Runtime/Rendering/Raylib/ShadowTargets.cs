using Raylib_cs;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Depth targets for the shadow map: each side a power of two from 256 texels up to the largest asked
/// for, one side at most twice the other. Each frame draws into the smallest that holds its fitted
/// map: software GL clears the whole target and reads it row by row, so a long narrow map (a level
/// seen down its length) is cheaper in a long narrow target than in a square one. Software GL gives
/// a target its memory when it is made, at a cost of a millisecond or more per megabyte, so the
/// targets are made one a frame while the loading screens show (<see cref="MakeNext"/>).
/// </summary>
internal sealed class ShadowTargets : IDisposable
{
    public const int Smallest = 256;

    /// <summary>The most one side of a target may be longer than the other.</summary>
    public const int MaxAspect = 2;

    private readonly List<Target> _targets = new();

    public readonly record struct Target(uint Fbo, uint Texture, int Width, int Height);

    /// <summary>Whether every map is made a comparing, linearly filtered shadow sampler.</summary>
    public static bool Compare => SystemGl.CanCompareDepth;

    /// <summary>Every target size up to <paramref name="largest"/>, smallest first.</summary>
    public static IEnumerable<(int width, int height)> Sizes(int largest)
    {
        largest = Math.Max(largest, Smallest);
        var sizes = new List<(int, int)>();
        for (int w = Smallest; w <= largest; w *= 2)
            for (int h = Smallest; h <= largest; h *= 2)
                if (Math.Max(w, h) <= MaxAspect * Math.Min(w, h)) sizes.Add((w, h));
        return sizes.OrderBy(s => (long)s.Item1 * s.Item2);
    }

    /// <summary>The target size that holds a <paramref name="width"/> × <paramref name="height"/> map: each side the next power of two (at most <paramref name="largest"/>), the shorter grown until the longer is at most twice it.</summary>
    public static (int width, int height) SizeFor(int width, int height, int largest)
    {
        largest = Math.Max(largest, Smallest);
        int w = Side(width, largest), h = Side(height, largest);
        while (w > MaxAspect * h) h *= 2;
        while (h > MaxAspect * w) w *= 2;
        return (w, h);
    }

    /// <summary>The power of two from <see cref="Smallest"/> that holds <paramref name="need"/> texels, at most <paramref name="largest"/>.</summary>
    public static int Side(int need, int largest)
    {
        int side = Smallest;
        while (side < need && side < largest) side *= 2;
        return side;
    }

    /// <summary>Makes the smallest missing target up to <paramref name="largest"/>; false when none is missing.</summary>
    public bool MakeNext(int largest)
    {
        // Asked every frame without a camera: once all are made, say so without listing sizes again.
        if (_allMadeUpTo >= largest) return false;
        foreach (var (w, h) in Sizes(largest))
        {
            if (Find(w, h) is not null) continue;
            Create(w, h);
            return true;
        }
        _allMadeUpTo = largest;
        return false;
    }

    private int _allMadeUpTo;

    /// <summary>The target for a <paramref name="width"/> × <paramref name="height"/> map (made now if it was not made ahead).</summary>
    public Target For(int width, int height, int largest)
    {
        var (w, h) = SizeFor(width, height, largest);
        return Find(w, h) ?? Create(w, h);
    }

    private Target? Find(int width, int height)
    {
        foreach (var t in _targets)
            if (t.Width == width && t.Height == height) return t;
        return null;
    }

    private Target Create(int width, int height)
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
        var made = new Target(fbo, texture, width, height);
        _targets.Add(made);
        return made;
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
