using System.Numerics;
using FlingHand.Runtime.Input;

namespace FlingHand.Runtime.Platform;

/// <summary>
/// Sits between the input source and the game. While a modal overlay (an advertisement, the exit
/// dialog) is up, the game sees a released pointer and no keys; the overlay reads the raw input.
/// After the overlay closes the game stays blind until the button is let go, so the tap that closed
/// it does not land in the game.
/// </summary>
public sealed class ModalInputGate : IWrappingInputSource
{
    private RawInput _raw;
    private bool _rawWasDown;
    private bool _waitForRelease;
    private bool _blocking;

    public ModalInputGate(IInputSource inner) => Inner = inner;

    /// <summary>The source below the gate (the window, a bot's finger, a replay).</summary>
    public IInputSource Inner { get; set; }

    public bool Blocking
    {
        get => _blocking;
        set
        {
            if (_blocking && !value) _waitForRelease = true;
            _blocking = value;
        }
    }

    /// <summary>
    /// Asked at the start of each new press: true when the point belongs to an overlay (a banner, an
    /// advertisement card), so the game stays blind to that press until the button is let go.
    /// </summary>
    public Func<Vector2, bool>? ClaimsPress { get; set; }

    /// <summary>True on the frame a press began on a point <see cref="ClaimsPress"/> claimed.</summary>
    public bool PressClaimed { get; private set; }

    public Vector2 RawPointer => _raw.Pointer;
    public bool RawHeld => _raw.PrimaryDown;
    public bool RawPressed { get; private set; }
    public bool RawKeyHeld(Key key) => _raw.KeysDown?.Contains(key) ?? false;

    public void Read(ref RawInput state)
    {
        Inner.Read(ref _raw);
        RawPressed = _raw.PrimaryDown && !_rawWasDown;
        _rawWasDown = _raw.PrimaryDown;
        if (_waitForRelease && !_raw.PrimaryDown) _waitForRelease = false;
        PressClaimed = RawPressed && !_blocking && !_waitForRelease && (ClaimsPress?.Invoke(_raw.Pointer) ?? false);
        if (PressClaimed) _waitForRelease = true;

        state.KeysDown ??= new HashSet<Key>();
        state.KeysDown.Clear();
        state.Pointer = _raw.Pointer;
        state.Typed = _blocking ? null : _raw.Typed;
        if (_blocking || _waitForRelease)
        {
            state.PrimaryDown = false;
            state.Scroll = 0;
            return;
        }
        state.PrimaryDown = _raw.PrimaryDown;
        state.Scroll = _raw.Scroll;
        if (_raw.KeysDown != null) state.KeysDown.UnionWith(_raw.KeysDown);
    }
}
