using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>A colour and environment preset a level refers to; applied by the main scene.</summary>
public sealed class LevelTheme
{
    public string name = "theme";
    public Rgba backColorTop = new(0, 0, 0, 1);
    public Rgba backColorBottom = new(0, 0, 0, 1);
    public Rgba AlternativebackColorTop = new(0, 0, 0, 1);
    public Rgba AlternativebackColorBottom = new(0, 0, 0, 1);
    public Rgba MainLightColor = new(1, 1, 1, 1);
    public Rgba BounceLightColor = new(0, 0, 0, 1);
    public ObjectTemplate? EnvironmentPrefab;
    public bool water;

    /// <summary>Colour of the floor the main scene builds; null keeps the floor's own.</summary>
    public Rgba? groundColor;

    public override string ToString() => name;
}
