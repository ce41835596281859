namespace FlingHand.Runtime.Rendering;

/// <summary>The live cameras of one engine (see <see cref="RenderingEngineExtensions.Cameras"/>).</summary>
public sealed class CameraSet
{
    private readonly List<Camera> _cameras;

    internal CameraSet(List<Camera> cameras) => _cameras = cameras;

    /// <summary>The first enabled camera tagged "MainView", or null.</summary>
    public Camera? Main => FindTagged(Camera.MainTag);

    /// <summary>The first enabled camera tagged "UICamera" (the in-world interface), or null.</summary>
    public Camera? Interface => FindTagged(Camera.InterfaceTag);

    public IReadOnlyList<Camera> All => _cameras;

    public Camera? FindTagged(string tag)
    {
        foreach (var c in _cameras)
            if (c.Enabled && c.Object.Tag == tag) return c;
        return null;
    }
}
