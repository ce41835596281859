using Raylib_cs;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Colour-and-depth render targets kept by size, so going back and forth between render scales
/// reuses them instead of freeing and allocating (software GL stalls a frame for a new target).
/// Sizes not used for a while go when more than <see cref="Capacity"/> are kept.
/// </summary>
internal sealed class TargetPool : IDisposable
{
    private readonly List<(RenderTexture2D target, long used)> _targets = new();
    private long _clock;

    public int Capacity { get; init; } = 6;

    /// <summary>The target of exactly this size, made now if there is none.</summary>
    public RenderTexture2D Get(int width, int height)
    {
        _clock++;
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i].target;
            if (t.Texture.Width == width && t.Texture.Height == height)
            {
                _targets[i] = (t, _clock);
                return t;
            }
        }
        var made = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        _targets.Add((made, _clock));
        if (_targets.Count > Capacity) DropOldest();
        return made;
    }

    private void DropOldest()
    {
        int oldest = 0;
        for (int i = 1; i < _targets.Count; i++)
            if (_targets[i].used < _targets[oldest].used) oldest = i;
        Raylib_cs.Raylib.UnloadRenderTexture(_targets[oldest].target);
        _targets.RemoveAt(oldest);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _targets) Raylib_cs.Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
