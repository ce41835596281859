using System.Numerics;
using Raylib_cs;

namespace FlingHand.Runtime.UI.Text;

/// <summary>
/// The game's font (Chinese and Latin) for the window: one TTF, rasterised into atlases at a few
/// pixel sizes on demand, each covering every codepoint the file maps. Text is drawn from the atlas
/// nearest above the wanted size, so glyphs are only ever shrunk a little and stay crisp. When the
/// file is missing or fails to load, raylib's built-in ASCII font is used and
/// <see cref="IsFallback"/> is set. Needs a window (GL context): load and draw on the main thread;
/// only the rasterising that <see cref="PrepareInBackground"/> starts runs on a worker thread.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    /// <summary>File name of the shipped subset, under assets/fonts.</summary>
    public const string DefaultFileName = "FlingHandSans.ttf";

    private static readonly int[] Sizes = { 14, 17, 20, 24, 28, 33, 40, 48, 57, 68, 80, 96, 114, 136, 160 };
    private static GameFont? _shared;
    private readonly Dictionary<int, Atlas> _atlases = new();
    private readonly HashSet<int> _covered;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Task<Rasterised?>> _rasterising = new();

    private GameFont(string? path, int[] codepoints)
    {
        Path = path;
        _codepoints = codepoints;
        _covered = new HashSet<int>(codepoints);
    }

    /// <summary>The game font, loaded from assets/fonts on first use.</summary>
    public static GameFont Shared => _shared ??= Load(FindDefaultPath());

    /// <summary>Path of the font file, or null when none was found.</summary>
    public string? Path { get; }

    /// <summary>True when the file could not be read and the built-in ASCII font stands in.</summary>
    public bool IsFallback { get; private set; }

    public IReadOnlyCollection<int> Codepoints => _codepoints;

    public bool Covers(int codepoint) => _covered.Contains(codepoint);

    /// <summary>Reads the font's codepoints; atlases are built when first drawn.</summary>
    public static GameFont Load(string? path)
    {
        if (path != null && File.Exists(path))
        {
            try { return new GameFont(path, FontCmap.ReadCodepoints(path)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Font '{path}' unreadable: {e.Message}");
            }
        }
        var ascii = Enumerable.Range(32, 95).ToArray();
        return new GameFont(null, ascii) { IsFallback = true };
    }

    /// <summary>assets/fonts/<see cref="DefaultFileName"/> next to the program, or in a folder above it (runs from the source tree).</summary>
    public static string? FindDefaultPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets", "fonts", DefaultFileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The raylib font to draw text of <paramref name="pixelSize"/> with, and the size to pass to raylib.</summary>
    public Font FontFor(float pixelSize) => AtlasFor(pixelSize).Font;

    /// <summary>Width and height of one line of text at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize, float spacing = 0)
    {
        var metrics = AtlasFor(pixelSize).At(pixelSize);
        return new Vector2(TextLayout.Measure(text, 0, text.Length, metrics, spacing), pixelSize);
    }

    /// <summary>The atlas sizes up to <paramref name="pixels"/> (the ones a window's interface draws from).</summary>
    public static IEnumerable<float> SizesUpTo(float pixels) => Sizes.Where(s => s <= pixels).Select(s => (float)s);

    /// <summary>The atlas size text of <paramref name="pixelSize"/> is drawn from.</summary>
    public static int AtlasSize(float pixelSize)
    {
        foreach (int s in Sizes)
            if (s >= pixelSize * 0.97f) return s;
        return Sizes[^1];
    }

    internal Atlas AtlasFor(float pixelSize)
    {
        int size = AtlasSize(pixelSize);
        if (_atlases.TryGetValue(size, out var atlas)) return atlas;
        atlas = new Atlas(LoadAtlas(size));
        _atlases[size] = atlas;
        return atlas;
    }

    /// <summary>
    /// Rasterises the atlases for these text sizes on a worker thread, smallest first, so the first
    /// screen that shows a size only uploads a finished picture (<see cref="UploadRasterised"/>)
    /// instead of stalling a frame for tens of milliseconds.
    /// </summary>
    public void PrepareInBackground(IEnumerable<float> pixelSizes)
    {
        if (Path == null || IsFallback) return;
        byte[] file;
        try { file = File.ReadAllBytes(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var sizes = pixelSizes.Select(AtlasSize).Distinct().Where(s => !_atlases.ContainsKey(s) && !_rasterising.ContainsKey(s)).OrderBy(s => s).ToList();
        Task? previous = null;
        foreach (int size in sizes)
        {
            // One after another: the loading screen keeps the other cores.
            var after = previous;
            var task = Task.Factory.StartNew(() =>
            {
                after?.Wait();
                return Rasterise(file, size, _codepoints);
            }, TaskCreationOptions.LongRunning);
            _rasterising[size] = task;
            previous = task;
        }
    }

    /// <summary>Uploads at most one atlas rasterised in the background; true while more are coming.</summary>
    public bool UploadRasterised()
    {
        int done = -1;
        foreach (var (size, task) in _rasterising)
            if (task.IsCompleted) { done = size; break; }
        if (done >= 0)
        {
            if (!_atlases.ContainsKey(done)) _atlases[done] = new Atlas(LoadAtlas(done));
            else if (_rasterising.Remove(done, out var spare)) spare.Result?.Free();
        }
        return _rasterising.Count > 0;
    }

    /// <summary>Glyphs and their atlas picture made off the main thread (raylib's own steps of a font load, less the upload).</summary>
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Picture;
        public int Count;

        public static readonly int Padding = 4;

        public void Free()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) Raylib.MemFree(Recs);
            if (Picture.Data != null) Raylib.UnloadImage(Picture);
            Glyphs = null;
            Recs = null;
            Picture = default;
        }
    }

    private static Rasterised? Rasterise(byte[] file, int size, int[] codepoints)
    {
        try
        {
            var r = new Rasterised { Count = codepoints.Length };
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                r.Glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (r.Glyphs == null) return null;
            Rectangle* recs = null;
            r.Picture = Raylib.GenImageFontAtlas(r.Glyphs, &recs, r.Count, size, Rasterised.Padding, 0);
            r.Recs = recs;
            if (r.Picture.Data == null || recs == null)
            {
                r.Free();
                return null;
            }
            return r;
        }
        catch (Exception)
        {
            return null; // the main thread loads this size the ordinary way
        }
    }

    /// <summary>The atlas rasterised in the background for <paramref name="size"/>, uploaded now; null when there is none.</summary>
    private Font? TakeRasterised(int size)
    {
        // One not finished yet is drawn here instead (it may wait behind other sizes); the worker's
        // copy is freed when it comes.
        if (!_rasterising.TryGetValue(size, out var task) || !task.IsCompleted) return null;
        _rasterising.Remove(size);
        var r = task.Result;
        if (r == null) return null;
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = r.Count,
            GlyphPadding = Rasterised.Padding,
            Texture = Raylib.LoadTextureFromImage(r.Picture),
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Picture);
        if (font.Texture.Id == 0)
        {
            r.Picture = default;
            r.Free();
            return null;
        }
        return font;
    }

    private Font LoadAtlas(int size)
    {
        if (Path != null && !IsFallback)
        {
            var font = TakeRasterised(size) ?? Raylib.LoadFontEx(Path, size, _codepoints, _codepoints.Length);
            // A failed load silently returns the default font; its glyph count gives it away.
            if (font.GlyphCount >= _codepoints.Length * 9 / 10 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            Console.Error.WriteLine($"Font '{Path}' did not load at {size}px ({font.GlyphCount} glyphs); using the built-in font.");
            IsFallback = true;
        }
        return Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        foreach (var task in _rasterising.Values)
            if (task.Wait(TimeSpan.FromSeconds(5))) task.Result?.Free();
        _rasterising.Clear();
        foreach (var a in _atlases.Values)
            if (!IsFallback && a.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
        if (_shared == this) _shared = null;
    }

    /// <summary>One rasterised size, with glyph advances looked up once per codepoint.</summary>
    internal sealed class Atlas
    {
        private readonly Dictionary<int, float> _advance = new();
        private readonly Scaled _scaled;

        public Atlas(Font font)
        {
            Font = font;
            _scaled = new Scaled(this);
        }

        public Font Font { get; }

        /// <summary>Metrics at <paramref name="pixelSize"/> (the returned object is reused).</summary>
        public IGlyphMetrics At(float pixelSize)
        {
            _scaled.Scale = pixelSize / Math.Max(1, Font.BaseSize);
            return _scaled;
        }

        public unsafe float BaseAdvance(int codepoint)
        {
            if (_advance.TryGetValue(codepoint, out float a)) return a;
            int index = Raylib.GetGlyphIndex(Font, codepoint);
            var glyph = Font.Glyphs[index];
            a = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
            _advance[codepoint] = a;
            return a;
        }

        private sealed class Scaled : IGlyphMetrics
        {
            private readonly Atlas _atlas;
            public Scaled(Atlas atlas) => _atlas = atlas;
            public float Scale;
            public float Advance(int codepoint) => _atlas.BaseAdvance(codepoint) * Scale;
        }
    }
}
