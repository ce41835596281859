using System.Numerics;

namespace FlingHand.Runtime.Input;

/// <summary>
/// The input of the current frame: pointer (primary button or touch 0), its edges, keys and scroll.
/// Positions are window pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new(), _pressed = new(), _released = new(), _previous = new();
    private RawInput _raw;
    private bool _wasDown;

    public IInputSource Source { get; set; }

    public InputState(IInputSource source) => Source = source;

    /// <summary>
    /// Replaces the source at the bottom of the chain (below a wrapper such as the modal gate) with
    /// what <paramref name="replace"/> makes of it: a bot's finger, a recorder, a replay.
    /// </summary>
    public void ReplaceRawSource(Func<IInputSource, IInputSource> replace)
    {
        if (Source is IWrappingInputSource wrapper) wrapper.Inner = replace(wrapper.Inner);
        else Source = replace(Source);
    }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Primary button or first touch held this frame.</summary>
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public float Scroll { get; private set; }

    /// <summary>Number of touches (0 or 1: the mouse acts as touch 0).</summary>
    public int TouchCount => PrimaryHeld || PrimaryReleased ? 1 : 0;

    /// <summary>Characters typed this frame, for text fields ('\b' for each Backspace); empty when none.</summary>
    public string TypedText { get; private set; } = "";

    public bool IsKeyHeld(Key k) => _held.Contains(k);
    public bool IsKeyPressed(Key k) => _pressed.Contains(k);
    public bool IsKeyReleased(Key k) => _released.Contains(k);

    /// <summary>Takes this frame's snapshot.</summary>
    internal void Snapshot()
    {
        Source.Read(ref _raw);
        var pos = _raw.Pointer;
        PointerDelta = pos - PointerPosition;
        PointerPosition = pos;
        PrimaryHeld = _raw.PrimaryDown;
        PrimaryPressed = PrimaryHeld && !_wasDown;
        PrimaryReleased = !PrimaryHeld && _wasDown;
        _wasDown = PrimaryHeld;
        Scroll = _raw.Scroll;
        TypedText = _raw.Typed ?? "";
        _raw.Typed = null;

        _previous.Clear();
        _previous.UnionWith(_held);
        _held.Clear();
        if (_raw.KeysDown != null) _held.UnionWith(_raw.KeysDown);
        _pressed.Clear();
        _released.Clear();
        foreach (var k in _held) if (!_previous.Contains(k)) _pressed.Add(k);
        foreach (var k in _previous) if (!_held.Contains(k)) _released.Add(k);
    }
}
