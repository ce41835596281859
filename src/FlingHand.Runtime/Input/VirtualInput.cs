

namespace FlingHand.Runtime.Input;

/// <summary>
/// Named virtual buttons and axes over the keyboard and pointer, for tools that ask by name:
/// buttons "Fire1" (primary), "Submit" (Enter), "Cancel" (Escape), "Jump" (Space); axes
/// "Horizontal" and "Vertical" (arrows or WASD, −1…1), "Mouse X" and "Mouse Y" (pointer movement
/// in pixels this frame) and "Mouse ScrollWheel". An unknown name is never held and reads 0.
/// </summary>
public static class VirtualInput
{
    public static bool Held(InputState input, string name) => Button(input, name, input.IsKeyHeld, input.PrimaryHeld);
    public static bool Pressed(InputState input, string name) => Button(input, name, input.IsKeyPressed, input.PrimaryPressed);
    public static bool Released(InputState input, string name) => Button(input, name, input.IsKeyReleased, input.PrimaryReleased);

    public static float Axis(InputState input, string name) => name switch
    {
        "Horizontal" => Pair(input, Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Pair(input, Key.Down, Key.S, Key.Up, Key.W),
        "Mouse X" => input.PointerDelta.X,
        "Mouse Y" => input.PointerDelta.Y,
        "Mouse ScrollWheel" => input.Scroll,
        _ => 0,
    };

    private static bool Button(InputState input, string name, Func<Key, bool> key, bool primary) => name switch
    {
        "Fire1" => primary,
        "Submit" => key(Key.Enter),
        "Cancel" => key(Key.Escape),
        "Jump" => key(Key.Space),
        _ => false,
    };

    private static float Pair(InputState input, Key neg1, Key neg2, Key pos1, Key pos2) =>
        (input.IsKeyHeld(pos1) || input.IsKeyHeld(pos2) ? 1 : 0) - (input.IsKeyHeld(neg1) || input.IsKeyHeld(neg2) ? 1 : 0);

}
