namespace FlingHand.Runtime.Platform;

/// <summary>Saves what the window shows as a PNG.</summary>
public interface IScreenCapture
{
    /// <summary>Asks for the frame being drawn to be written to <paramref name="path"/> at <paramref name="scale"/>× size.</summary>
    bool Request(string path, int scale, out string? error);
}
