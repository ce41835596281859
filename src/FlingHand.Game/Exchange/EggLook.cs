using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Exchange;

public enum EggShape { Round, Tall, Squat, Pointy }

public enum EggPattern { Plain, Spots, Stripes, Zigzag, Rainbow, Patches, Stars }

/// <summary>What sits on top of the egg's lid and gives each hand its character.</summary>
public enum EggCrown { None, Eyes, Spikes, Bow, Antenna, Horns, Crown, Icicles, Ears, Bolts, Feather }

/// <summary>How one egg hand looks: its shell, the pattern painted on it, the hand inside and the lid's ornament.</summary>
public sealed record EggLook(Rgba Shell, Rgba Accent, Rgba Skin, EggShape Shape, EggPattern Pattern, EggCrown Crown)
{
    public static readonly EggLook Default = new(new Rgba(0.99f, 0.95f, 0.85f), new Rgba(0.95f, 0.6f, 0.2f), new Rgba(1f, 0.85f, 0.35f),
        EggShape.Round, EggPattern.Spots, EggCrown.None);
}
