/*
 * Tests the cache that keeps one texture per sprite, with strings in place of real textures. Get
 * loads a texture when the sprite has none or its pixels have changed, and EndFrame counts time,
 * so a texture not asked for during enough frames is unloaded. The loader and unloader record each
 * call, and the tests compare the two lists.
 */
using FlingHand.Runtime.UI;
using FlingHand.Runtime.UI.Drawing;

namespace FlingHand.Runtime.Tests.UI;

public class SpriteTextureCacheTests
{
    /// <summary>
    /// The test runner creates a new instance of the class for each test, so these lists and the
    /// counter start empty.
    /// </summary>
    private readonly List<string> _loaded = new(), _unloaded = new();
    private int _made;

    /// <summary>
    /// The counter makes each load yield a different string, so a reloaded texture can be told from
    /// the earlier one of the same sprite.
    /// </summary>
    private SpriteTextureCache<string> NewCache() =>
        new(s => { var t = $"{s}#{_made++}"; _loaded.Add(t); return t; }, t => _unloaded.Add(t), idleFrames: 100);

    private static UiSprite Sprite() => UiSprite.FromPixels(1, 1, new byte[4]);

    [Fact]
    public void ASpriteDrawnEveryFrameKeepsOneTexture()
    {
        var cache = NewCache();
        var sprite = Sprite();
        // 1000 frames are ten times the idle limit, so a cache that ignored use would have
        // unloaded the texture.
        for (int f = 0; f < 1000; f++) { cache.Get(sprite); cache.EndFrame(); }

        Assert.Single(_loaded);
        Assert.Empty(_unloaded);
    }

    [Fact]
    public void SpritesNoLongerDrawnReleaseTheirTextures()
    {
        var cache = NewCache();
        var kept = Sprite();
        var dropped = new List<UiSprite>();
        // Ten rebuilds of a screen, each with a fresh sprite drawn for a few frames.
        for (int rebuild = 0; rebuild < 10; rebuild++)
        {
            var fresh = Sprite();
            dropped.Add(fresh);
            for (int f = 0; f < 30; f++) { cache.Get(kept); cache.Get(fresh); cache.EndFrame(); }
        }
        // 300 frames without the dropped sprites exceed the idle limit of 100 for the last of them
        // too.
        for (int f = 0; f < 300; f++) { cache.Get(kept); cache.EndFrame(); }

        Assert.Equal(1, cache.Count);
        Assert.Equal(11, _loaded.Count);
        // The kept sprite is asked for first and so loaded first; the other ten must all be
        // unloaded. Sorting both sides leaves the order of release open.
        Assert.Equal(_loaded.Skip(1).Order(), _unloaded.Order());
    }

    [Fact]
    public void ChangedPixelsReplaceTheTextureAndADroppedSpriteComesBack()
    {
        var cache = NewCache();
        var sprite = Sprite();
        var first = cache.Get(sprite);
        sprite.MarkPixelsChanged();
        var second = cache.Get(sprite);

        Assert.NotEqual(first, second);
        Assert.Equal(new[] { first }, _unloaded);

        // No Get comes in these frames, so the second texture goes idle and is unloaded; the next
        // Get has to load a third.
        for (int f = 0; f < 300; f++) cache.EndFrame();
        Assert.Equal(new[] { first, second }, _unloaded);
        var third = cache.Get(sprite);
        Assert.Equal(3, _loaded.Count);
        Assert.Equal(third, cache.Get(sprite));
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 2, 1)]
    public void ChangedPixelsAreWrittenIntoTheTextureInPlace_WhenTheBackendCan(bool canUpdate, int loads, int unloads)
    {
        var updated = new List<string>();
        // The update callback's result decides: true keeps the texture, false makes the cache load
        // a new one and unload the old.
        var cache = new SpriteTextureCache<string>(s => { var t = $"{s}#{_made++}"; _loaded.Add(t); return t; }, t => _unloaded.Add(t),
            update: (t, _) => { updated.Add(t); return canUpdate; });
        var sprite = Sprite();
        var first = cache.Get(sprite);

        sprite.MarkPixelsChanged();
        var now = cache.Get(sprite);
        // The change was dealt with by the previous Get, so this one must not call update again.
        cache.Get(sprite);

        Assert.Equal(new[] { first }, updated);
        Assert.Equal(loads, _loaded.Count);
        Assert.Equal(unloads, _unloaded.Count);
        Assert.Equal(canUpdate, now == first);
    }
}
