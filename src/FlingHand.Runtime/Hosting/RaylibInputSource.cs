using Raylib_cs;
using FlingHand.Runtime.Input;

namespace FlingHand.Runtime.Hosting;

/// <summary>Reads the window's mouse (as touch 0) and keyboard.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly HashSet<int> KnownCodes = AllKeys.Select(k => (int)k).ToHashSet();

    public void Read(ref RawInput state)
    {
        var p = Raylib.GetMousePosition();
        state.Pointer = new System.Numerics.Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        state.PrimaryDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.Scroll = Raylib.GetMouseWheelMove();
        state.KeysDown ??= new HashSet<Key>();
        state.KeysDown.Clear();
        foreach (var k in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) state.KeysDown.Add(k);
        // A key pressed and released between two frames is gone from the held state but still in
        // raylib's press queue: count it as held for this frame so the press is not lost.
        System.Text.StringBuilder? typed = null;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KnownCodes.Contains(code)) state.KeysDown.Add((Key)code);
            // Each press of Backspace is one erase in typed text, however many fall in one frame.
            if (code == (int)Key.Backspace) (typed ??= new()).Append('\b');
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) (typed ??= new()).Append(char.ConvertFromUtf32(c));
        state.Typed = typed?.ToString();
    }
}
