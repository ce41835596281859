using Raylib_cs;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Outline silhouettes drawn ahead: before a frame waits for the last one to show, and copied after
/// that wait into plain textures. In software GL a draw that reads a texture some scene of the frame
/// rendered into waits until everything sent before it is shaded, a stall of a millisecond or two
/// in the middle of the frame; the copy is never a target, so the band reads it without waiting.
/// Targets and copies are kept per size and made ahead, so no outline makes one mid-play.
/// </summary>
internal sealed unsafe class OutlineMasks : IDisposable
{
    /// <summary>Outlines a frame draws ahead (two at once is common); any more draw their mask in the frame.</summary>
    public const int Ahead = 2;

    private readonly Slot[] _slots = { new(), new() };
    private int _used;

    internal sealed unsafe class Slot
    {
        public readonly TargetPool Targets = new() { Capacity = 4 };
        private readonly Dictionary<(int, int), Texture2D> _copies = new();

        public RenderTexture2D Target;
        public Texture2D Copy;
        public CameraPass? Pass;
        public int Index, Width, Height;
        public Rectangle Rect;
        public float Band;
        /// <summary>The target pixels the band can read: its rectangle and one band width round it.</summary>
        public (int x, int y, int width, int height) Region;
        public bool Copied;

        /// <summary>Points the slot at its target and copy for this size (made now if missing).</summary>
        public void Size(int width, int height)
        {
            Width = width;
            Height = height;
            Target = Targets.Get(width, height);
            if (!_copies.TryGetValue((width, height), out Copy))
            {
                uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                Copy = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _copies[(width, height)] = Copy;
            }
        }

        public void Dispose()
        {
            Targets.Dispose();
            foreach (var t in _copies.Values) Rlgl.UnloadTexture(t.Id);
            _copies.Clear();
        }
    }

    /// <summary>Makes every slot's target and copy for a target of this size.</summary>
    public void Prepare(int width, int height)
    {
        foreach (var s in _slots) s.Size(width, height);
    }

    /// <summary>Forgets the last frame's masks.</summary>
    public void Reset()
    {
        for (int i = 0; i < _used; i++)
        {
            _slots[i].Pass = null;
            _slots[i].Copied = false;
        }
        _used = 0;
    }

    /// <summary>A free slot sized for the target, or null when <see cref="Ahead"/> are in use.</summary>
    public Slot? Rent(CameraPass pass, int index, int width, int height)
    {
        if (_used == Ahead) return null;
        var slot = _slots[_used++];
        slot.Size(width, height);
        slot.Pass = pass;
        slot.Index = index;
        slot.Copied = false;
        return slot;
    }

    /// <summary>Gives back the slot rented last (its outline showed nothing).</summary>
    public void ReturnLast()
    {
        _slots[--_used].Pass = null;
    }

    public int Count => _used;
    public Slot this[int i] => _slots[i];

    /// <summary>The copied mask of the pass's outline <paramref name="index"/> for a target of this size, if drawn ahead.</summary>
    public Slot? Find(CameraPass pass, int index, int width, int height)
    {
        for (int i = 0; i < _used; i++)
        {
            var s = _slots[i];
            if (s.Copied && ReferenceEquals(s.Pass, pass) && s.Index == index && s.Width == width && s.Height == height) return s;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var s in _slots) s.Dispose();
        _used = 0;
    }
}
