namespace FlingHand.Runtime.Input.Replay;

/// <summary>The key codes a replay file uses: the runtime's keys, then the mouse buttons from 323.</summary>
public static class InputKeyCodes
{
    /// <summary>Code of mouse button 0 (the primary button, the finger).</summary>
    public const int MouseButton0 = 323;

    public static int MouseButton(int button) => MouseButton0 + button;

    /// <summary>Every code a recorder samples, ascending: the keyboard keys and mouse buttons 0–2.</summary>
    public static IReadOnlyList<int> All { get; } = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k)
        .Concat(new[] { MouseButton(0), MouseButton(1), MouseButton(2) }).Distinct().Order().ToArray();

    public static bool IsMouseButton(int code) => code >= MouseButton0 && code < MouseButton0 + 3;
}
