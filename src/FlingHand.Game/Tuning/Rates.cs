namespace FlingHand.Game.Tuning;

/// <summary>Turns a per-second rate of the tuning file into the step of one frame.</summary>
public static class Rates
{
    /// <summary>
    /// <paramref name="perSecond"/> × <paramref name="seconds"/>, to a millionth. A frame of 1/60 s is not
    /// exact in single precision: unrounded, the designed 0.01 a frame would come out a hair larger,
    /// and that hair changes every physics step taken while the game runs slowed down.
    /// </summary>
    public static float Step(float perSecond, float seconds) => MathF.Round(perSecond * seconds, 6);
}
