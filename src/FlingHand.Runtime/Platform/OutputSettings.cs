namespace FlingHand.Runtime.Platform;

/// <summary>Fraction of the window's resolution the 3D scene is drawn at (1 = full); the renderer reads it.</summary>
public sealed class RenderQuality
{
    private float _scale = 1;

    public float RenderScale
    {
        get => _scale;
        set => _scale = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.1f, 1f);
    }
}

/// <summary>Master volume of everything the listener hears (0..1); the audio output reads it.</summary>
public sealed class ListenerVolume
{
    private float _volume = 1;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 1f);
    }
}
