using System.Numerics;

namespace FlingHand.Runtime.Input;

/// <summary>Raw input state read once at the start of each frame.</summary>
public struct RawInput
{
    /// <summary>Pointer position in window pixels, origin at the bottom-left corner.</summary>
    public Vector2 Pointer;
    public bool PrimaryDown;
    public float Scroll;
    public HashSet<Key>? KeysDown;

    /// <summary>Characters typed since the last read (the keyboard layout's, not key codes), '\b' for each Backspace; null or empty when none.</summary>
    public string? Typed;
}

/// <summary>Where input comes from: the window, or a script (tests, bots, replays).</summary>
public interface IInputSource
{
    void Read(ref RawInput state);
}

/// <summary>A source that filters another one (the modal gate); replacing the raw input goes below it.</summary>
public interface IWrappingInputSource : IInputSource
{
    IInputSource Inner { get; set; }
}

/// <summary>Input set by code: tests and bots move the pointer and press the button here.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<Key> _keys = new();
    public Vector2 Pointer { get; set; }
    public bool PrimaryDown { get; set; }
    public float Scroll { get; set; }

    private readonly System.Text.StringBuilder _typed = new();

    public void PressKey(Key k) => _keys.Add(k);

    /// <summary>Text arriving as typed characters with the next read.</summary>
    public void Type(string text) => _typed.Append(text);
    public void ReleaseKey(Key k) => _keys.Remove(k);

    public void Read(ref RawInput state)
    {
        state.Pointer = Pointer;
        state.PrimaryDown = PrimaryDown;
        state.Scroll = Scroll;
        Scroll = 0;
        state.KeysDown ??= new HashSet<Key>();
        state.KeysDown.Clear();
        state.KeysDown.UnionWith(_keys);
        state.Typed = _typed.Length == 0 ? null : _typed.ToString();
        _typed.Clear();
    }
}
