/*
 * Measures the game's generated sounds by their samples instead of by ear: length, peak, loop
 * seam, energy and rate of zero crossings. The tests read one shared set, and the repeatability
 * test builds a second set to compare with it. Clips are picked by name through one lookup, so the
 * data rows and that lookup have to agree.
 */
using FlingHand.Game.Core.Sound;
using FlingHand.Game.Core;
using FlingHand.Runtime.Audio;

namespace FlingHand.Runtime.Tests.Audio;

public class GameSoundsTests
{
    private static readonly GameSounds Sounds = GameSounds.Shared;

    /// <summary>
    /// Each row holds a name and the shortest and longest accepted length in seconds, with both
    /// bounds included.
    /// </summary>
    public static TheoryData<string, float, float> Durations() => new()
    {
        { "bgm", 8f, 9f },
        { "click", 0.02f, 0.08f },
        { "boom", 0.8f, 2f },
        { "select", 0.5f, 2f },
        { "release", 0.25f, 0.8f },
    };

    /// <summary>
    /// The last arm takes any other name, so a misspelled one yields Release; the range test then
    /// fails on its name check.
    /// </summary>
    private static SoundClip ByName(string name) => name switch
    {
        "bgm" => Sounds.Bgm,
        "click" => Sounds.Click,
        "boom" => Sounds.Boom,
        "select" => Sounds.Select,
        _ => Sounds.Release,
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void EverySound_IsAudibleFiniteAndWithinRange(string name, float minSeconds, float maxSeconds)
    {
        var clip = ByName(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Duration, minSeconds, maxSeconds);
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The peak covers both signs. The lower bound catches a clip that is nearly silent, the
        // upper one a clip that leaves the range -1 to 1.
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Fact]
    public void Music_IsWholeBarsOfItsTempo()
    {
        // Four beats of 60 / tempo seconds each: at a tempo of 120 a bar would last 2 s.
        float bar = 4f * 60f / GameSounds.MusicTempo;
        Assert.Equal(bar * GameSounds.MusicBars, Sounds.Bgm.Duration, 2);
    }

    [Theory]
    [InlineData("bgm")]
    [InlineData("select")]
    public void Loops_HaveNoSeamWhereTheyWrap(string name)
    {
        var x = ByName(name).Samples;
        float maxStep = 0;
        for (int i = 1; i < x.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(x[i] - x[i - 1]));
        // When the clip repeats, the last sample is followed by the first, so this is the jump
        // heard at the wrap. With a largest inner step of 0.1, the seam may be at most 0.05.
        float seam = MathF.Abs(x[0] - x[^1]);
        Assert.True(seam <= maxStep * 0.5f, $"seam {seam} vs largest step {maxStep}");
    }

    [Fact]
    public void Click_IsFrontLoaded_AndTheBoomIsLowAndTheWhooshIsNoisy()
    {
        var click = Sounds.Click.Samples;
        // The first quarter must hold over four times the energy of the other three together,
        // which is more than 80% of the total.
        Assert.True(Energy(click[..(click.Length / 4)]) > 4 * Energy(click[(click.Length / 4)..]));

        // A plain tone crosses zero twice per cycle, so 600 crossings per second correspond to
        // about 300 Hz, and 2000 to about 1000 Hz.
        float boomRate = CrossingsPerSecond(Sounds.Boom);
        float releaseRate = CrossingsPerSecond(Sounds.Release);
        Assert.True(boomRate < 600f, $"boom {boomRate}");
        Assert.True(releaseRate > 2000f, $"release {releaseRate}");
    }

    [Fact]
    public void Sounds_AreTheSameOnEveryRun()
    {
        var again = GameSounds.Create();
        Assert.True(again.Bgm.Samples.SequenceEqual(Sounds.Bgm.Samples));
        Assert.True(again.Release.Samples.SequenceEqual(Sounds.Release.Samples));
    }

    private static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (var v in x) e += v * v;
        return e;
    }

    private static float CrossingsPerSecond(SoundClip clip)
    {
        var x = clip.Samples;
        int n = 0;
        // Zero counts as positive here, so a run of silent samples adds no crossings.
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 != x[i] < 0) n++;
        return n / clip.Duration;
    }
}
