/*
 * Checks the sound manager and the small visual components inside a running level, reading audio
 * channels, transforms and colours directly. Sound tests depend on call order, because what a
 * release does is decided by the select or stop before it. Visual tests attach a component to a
 * new object, let frames or seconds pass, and compare the outcome with a value worked out by hand.
 */
using FlingHand.Game.Core.Sound;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tests.Gameplay;

public class SoundAndVisualsTests
{
    [Fact]
    public void Release_SoundsOnlyAfterASelectAndNeverAfterAStop()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var sound = SoundManger.Current!;
        var channel = sound.selectSource!;
        // With no select before it, a release must not even assign its clip to the channel.
        sound.PlayRelease();
        Assert.Null(channel.Clip);

        sound.PlaySelect();
        Assert.Same(sound.select, channel.Clip);
        Assert.True(channel.Loop);
        sound.PlayRelease();
        Assert.Same(sound.release, channel.Clip);
        Assert.False(channel.Loop);
        // The clip would look the same if the release sound were replayed, so the play count is
        // what shows that the second call did nothing.
        int plays = channel.PlayCount;
        sound.PlayRelease();
        Assert.Equal(plays, channel.PlayCount);

        sound.PlaySelect();
        // Stopping clears the clip and also cancels the pending select, so the release after it
        // stays silent.
        sound.SelectSoureStop();
        sound.PlayRelease();
        Assert.Null(channel.Clip);
    }

    [Fact]
    public void SecondSoundManager_RemovesItselfAndTheMusicDoesNotRestart()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var first = SoundManger.Current!;
        int bgmPlays = first.bgmSource!.PlayCount;
        // Reloading builds the scene again, sound manager included. The first manager has to
        // survive the load and stay current while the newcomer goes, or the music would start
        // over.
        h.Reload();
        Assert.Same(first, SoundManger.Current);
        Assert.Single(h.Engine.Objects.FindComponents<SoundManger>(true));
        Assert.Equal(bgmPlays, first.bgmSource.PlayCount);
        first.PlayClick();
        first.PlayClick();
        Assert.Equal(2, first.audio!.PlayCount);
        Assert.True(first.audio.IsPlaying);
    }

    [Fact]
    public void SineMove_WithAQuarterPeriodOffset_StartsAtTheFullAmplitude()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var o = new SceneObject("Mover");
        o.Transform.Position = new Vector3(1, 2, 3);
        // An offset of 0.5 is a quarter of the 2-second period, where the sine is 1. The whole of
        // values is then added to the start: (1, 2, 3) + (0, 1, 0.5) = (1, 3, 3.5).
        var sine = o.AddComponent(new SineMove { duration = 2f, offset = 0.5f, values = new Vector3(0, 1, 0.5f) });
        h.Engine.Spawn(o);
        h.Game.Driver.RunFrames(1);
        Assert.Equal(new Vector3(1, 3, 3.5f), o.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), sine.startPos);
    }

    [Fact]
    public void AutoDestroy_WithNoLife_GoesOnItsFirstFrame_AndAudioInAnimationLeavesItsParent()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var now = h.Engine.Spawn(new SceneObject("Now"));
        now.AddComponent(new AutoDestroy { maxLifeSeconds = 0 });
        var parent = h.Engine.Spawn(new SceneObject("Parent"));
        parent.Transform.Position = new Vector3(5, 0, 0);
        var sound = parent.CreateChild("Sound", new Vector3(1, 0, 0));
        sound.AddComponent(new AudioInAnimation { maxLifeSeconds = 0.5f });
        // The component detaches its object as soon as it is added, before any frame runs. The
        // world position is kept: parent x 5 plus local x 1 gives 6.
        Assert.Null(sound.Transform.Parent);
        Assert.Equal(new Vector3(6, 0, 0), sound.Transform.Position);
        h.Game.Driver.RunFrames(1);
        Assert.True(now.IsDestroyed);
        Assert.False(sound.IsDestroyed);
        // The sound has a life of 0.5 seconds, so it outlasts the single frame above but not this
        // wait.
        h.RunSeconds(0.6f);
        Assert.True(sound.IsDestroyed);
    }

    [Fact]
    public void Rotator_TurnsAboutTheLocalDownwardAxis()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var o = h.Engine.Spawn(new SceneObject("Spinner"));
        o.AddComponent(new Rotator { rotationSpeed = 90f });
        // 90 degrees per second for one second is a quarter turn, which would put forward x at -1.
        // The limit of -0.95 leaves about 18 degrees for frame timing.
        h.RunSeconds(1f);
        var fwd = o.Transform.Forward;
        // 90° about −y turns +z toward −x.
        Assert.True(fwd.X < -0.95f, $"forward {fwd}");
    }

    [Fact]
    public void BackgroundGradients_TakeTheThemeColours()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var poly = h.Engine.Objects.FindComponent<BackgroundGradientPoly>()!;
        var theme = h.Gm.level!.theme!;
        Assert.Equal(theme.backColorBottom, poly.quad!.GradientStart);
        Assert.Equal(theme.backColorTop, poly.quad.GradientEnd);

        var q = h.Engine.Spawn(new SceneObject("Quad"));
        var shape = q.AddComponent(new FlingHand.Runtime.Rendering.GradientQuad());
        var bq = q.AddComponent(new BackgroundGradientQuad());
        // The first colour goes to the bottom and the second to the top, the same order as the
        // start and end of the theme gradient above.
        bq.SetColors(FlingHand.Runtime.Rendering.Rgba.Red, FlingHand.Runtime.Rendering.Rgba.Blue);
        Assert.Equal(FlingHand.Runtime.Rendering.Rgba.Blue, shape.TopColor);
        Assert.Equal(FlingHand.Runtime.Rendering.Rgba.Red, shape.BottomColor);
    }
}
