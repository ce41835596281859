namespace FlingHand.Runtime.UI.Drawing;

/// <summary>
/// Textures of sprites, made the first time a sprite is drawn and released once it has gone
/// undrawn for <see cref="IdleFrames"/> frames: screens rebuilt with fresh sprites (each level's
/// HUD, say) would otherwise pile up textures, and keep their pixels alive, for the whole session.
/// A sprite drawn again later simply gets a new texture.
/// </summary>
internal sealed class SpriteTextureCache<TTexture>
{
    private const int SweepEveryFrames = 60;
    private readonly Func<UiSprite, TTexture> _load;
    private readonly Action<TTexture> _unload;
    private readonly Func<TTexture, UiSprite, bool>? _update;
    private readonly Dictionary<UiSprite, Entry> _entries = new();
    private readonly List<UiSprite> _idle = new();
    private long _frame;

    /// <param name="update">Rewrites a texture's pixels in place when a sprite's pixels changed
    /// (a playing video, every frame); false when it cannot, and the texture is made again.</param>
    public SpriteTextureCache(Func<UiSprite, TTexture> load, Action<TTexture> unload, int idleFrames = 300,
        Func<TTexture, UiSprite, bool>? update = null)
    {
        _load = load;
        _unload = unload;
        _update = update;
        IdleFrames = idleFrames;
    }

    public int IdleFrames { get; }

    /// <summary>Sprites that hold a texture now.</summary>
    public int Count => _entries.Count;

    /// <summary>The sprite's texture, made (or remade after its pixels changed) when needed.</summary>
    public TTexture Get(UiSprite sprite)
    {
        if (_entries.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version)
            {
                _entries[sprite] = entry with { LastUsed = _frame };
                return entry.Texture;
            }
            if (_update != null && _update(entry.Texture, sprite))
            {
                _entries[sprite] = entry with { Version = sprite.Version, LastUsed = _frame };
                return entry.Texture;
            }
            _unload(entry.Texture);
        }
        var texture = _load(sprite);
        _entries[sprite] = new Entry(texture, sprite.Version, _frame);
        return texture;
    }

    /// <summary>Called once a drawn frame; now and then releases the textures of sprites no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (sprite, entry) in _entries)
            if (_frame - entry.LastUsed > IdleFrames) _idle.Add(sprite);
        foreach (var sprite in _idle)
        {
            _unload(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }
        _idle.Clear();
    }

    private readonly record struct Entry(TTexture Texture, int Version, long LastUsed);
}
