/*
 * Runs the title screen and the settings card of a headless game through simulated taps and
 * frames, and checks what they show, what they store and what reaches ads, audio, haptics and
 * rendering. Each test builds a ScreensOverLevel, which can be given a changed level, changed
 * progress or an existing settings store. Most then step the game, since taps and state changes
 * may need a frame or more to show. The tests of persistence dispose a first game and start a
 * second over the same in-memory store, so the second can know the player's choices from that
 * store alone.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.UI;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

public class TitleAndSettingsTests
{
    /// <summary>
    /// Keys light from the first slot on: with 2 held, slots one and two show and the third stays
    /// dark.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    public void Title_ShowsTheKeysHeld(int keys, bool[] shown)
    {
        using var s = new ScreensOverLevel(progress: gm => gm.keys = keys);
        s.Game.Frames(1);
        Assert.Equal(shown, s.Screens.Title.keys.Select(k => k.EnabledSelf));
    }

    [Fact]
    public void Title_OnATaskLevelShowsTheTaskTitleInsteadOfTheProgress()
    {
        using var task = new ScreensOverLevel(l => l.isTask = true, gm => gm.taskLevelIndex = 3);
        task.Game.Frames(1);
        Assert.True(task.Screens.Title.m_taskTile!.Object.EnabledSelf);
        Assert.Equal("挑战任务", task.Screens.Title.m_taskTile.Text);
        Assert.False(task.Screens.Title.m_levelProgress!.EnabledSelf);
    }

    [Fact]
    public void Title_CaptionAndPushViewFollowTheState()
    {
        // levelIndex counts from zero and the caption from one, so index 6 must read as level 7.
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 6);
        s.Game.Frames(2);
        var caption = s.Find<StartScreen>()!.levelText!.Text;
        // The word comes from getText rather than a literal, so the check does not depend on the
        // language in use; the caption shows it in capitals.
        Assert.Equal(s.Gm.getText("level").ToUpperInvariant() + " 7", caption);
        Assert.True(s.Game.Publisher.IsShowing(AdPlacements.PushView));
        s.StartPlay();
        s.Game.Frames(1);
        Assert.False(s.Screens.Title.Object.EnabledSelf);
        Assert.False(s.Game.Publisher.IsShowing(AdPlacements.PushView));
        // The count catches a close request that is repeated, which the visibility check above
        // would let through.
        Assert.Equal(1, s.Game.Ads.closePushPanel);
    }

    [Fact]
    public void Title_ShopButtonLeadsToTheShopAndBack()
    {
        using var s = new ScreensOverLevel();
        s.Game.Frames(1);
        s.Game.Tap(s.Screens.Title.m_btnShop!);
        Assert.Equal(State.Menu, s.Gm.currentState);
        // The state changes with the tap, but the shop scene becomes active some steps later, so
        // the test waits for it, with 120 as the limit.
        s.Game.Driver.StepUntil(() => s.Game.Engine.Scenes.ActiveSceneName == "Shop", 120);
        s.Game.Seconds(0.5f);
        // The search names no button, so the test relies on the first UiButton found in the shop
        // being the one that leads back.
        var back = s.Game.Engine.Objects.FindComponent<FlingHand.Runtime.UI.UiButton>()!;
        s.Game.Tap(back);
        Assert.Equal(State.Start, s.Gm.currentState);
        s.Game.Driver.StepUntil(() => s.Game.Engine.Scenes.ActiveSceneName == "Main", 120);
    }

    [Fact]
    public void Settings_FreshInstallStoresBothSwitchesOn()
    {
        using var s = new ScreensOverLevel();
        var settings = s.Screens.Settings;
        // No frame has run yet: the defaults must be written while the screens are set up, not at
        // the first opening of the card.
        Assert.Equal(1, s.Game.Store.GetInt(StoredKeys.Sound));
        Assert.Equal(1, s.Game.Store.GetInt(StoredKeys.Haptic));
        Assert.True(settings.tgl_sound!.IsOn);
        Assert.True(settings.tgl_vibrator!.IsOn);
    }

    [Fact]
    public void Settings_QualityStepsThroughTheChoices_IsAppliedAtOnce_AndStored()
    {
        // The store is created outside the using blocks so that it outlives the first game and
        // carries the choice into the second.
        var store = SettingsStore.InMemory();
        using (var s = new ScreensOverLevel(store: store))
        {
            // The same options object is read again after the taps, so a change of quality has to
            // alter it in place rather than replace it.
            var options = s.Game.Engine.RenderOptions();
            Assert.Equal(GraphicsQuality.Auto, options.Quality);
            s.Game.Frames(1);
            s.Game.Tap(s.Screens.Title.btnSettings!);
            var quality = s.Screens.Settings.btn_quality!;
            var label = quality.Object.FindComponentDownward<UiText>()!;
            Assert.Equal("自动", label.Text);

            // The choices are stepped in a ring order that reaches Low on the third tap from Auto;
            // adding or reordering choices changes the number of taps needed here.
            s.Game.Tap(quality);
            s.Game.Tap(quality);
            s.Game.Tap(quality);
            Assert.Equal(GraphicsQuality.Low, options.Quality);
            Assert.Equal("效能", label.Text);
            Assert.Equal("low", store.GetString(StoredKeys.GraphicsQuality));
            Assert.Equal(0.5f, options.RenderScale);
            Assert.Equal(RenderQuality.Ladder[RenderQuality.CheapestRung].ShadowTaps, options.ShadowTaps);

            // A fixed choice is the player's: slow frames move no lever under it.
            s.Game.Host.FrameDelta = 1f / 20;
            // At 1/20 s a frame this is about 90 slow frames in a row, time in which automatic
            // quality could have reacted.
            s.Game.Driver.AdvanceSeconds(4.5f);
            Assert.Equal(0.5f, options.RenderScale);
            Assert.False(s.Gm.lowGraphicsMode);
        }
        // No tap and no frame here: the stored choice must already be in force once the game has
        // started.
        using (var again = new ScreensOverLevel(store: store))
        {
            var options = again.Game.Engine.RenderOptions();
            Assert.Equal(GraphicsQuality.Low, options.Quality);
            Assert.Equal(0.5f, options.RenderScale);
        }
    }

    [Fact]
    public void Settings_AnUnknownStoredQuality_IsNamedAndAutomaticIsUsed()
    {
        var store = SettingsStore.InMemory();
        // A value that matches no known quality must not stop the start: Auto is used, and the log
        // names both the key and the rejected value.
        store.SetString(StoredKeys.GraphicsQuality, "ultra");
        using var s = new ScreensOverLevel(store: store);
        Assert.Equal(GraphicsQuality.Auto, s.Game.Engine.RenderOptions().Quality);
        Assert.Contains(s.Game.Engine.Log.Recent, e => e.Text.Contains("graphicsQuality 'ultra'"));
    }

    [Fact]
    public void Settings_SwitchesAreStoredAndApplied()
    {
        var store = SettingsStore.InMemory();
        using (var s = new ScreensOverLevel(store: store))
        {
            s.Game.Frames(1);
            s.Game.Tap(s.Screens.Title.btnSettings!);
            var settings = s.Screens.Settings;
            Assert.True(settings.IsOpen);
            // The push view belongs to the open title, so the settings card hides it and closing
            // the card brings it back.
            Assert.False(s.Game.Publisher.IsShowing(AdPlacements.PushView));
            s.Game.Tap(settings.tgl_sound!);
            s.Game.Tap(settings.tgl_vibrator!);
            Assert.Equal(0, store.GetInt(StoredKeys.Sound));
            Assert.Equal(0, store.GetInt(StoredKeys.Haptic));
            // One switch has to reach three places: the stored value, the engine's volume and the
            // static mute flag. The haptics switch below is followed in the same way.
            Assert.Equal(0, s.Game.Engine.Audio().MasterVolume);
            Assert.True(GlobalDate.soundMute);
            Assert.False(s.Gm.haptics);
            Assert.False(s.Game.Engine.Services.Get<IHaptics>()!.Enabled);
            s.Game.Tap(settings.btn_close!);
            s.Game.Frames(1);
            Assert.True(s.Game.Publisher.IsShowing(AdPlacements.PushView));
        }
        using (var again = new ScreensOverLevel(store: store))
        {
            Assert.False(again.Screens.Settings.tgl_sound!.IsOn);
            Assert.False(again.Screens.Settings.tgl_vibrator!.IsOn);
            Assert.Equal(0, again.Game.Engine.Audio().MasterVolume);
        }
    }

    [Theory]
    [InlineData(true, "隐私政策")]
    [InlineData(false, "用户协议")]
    public void Settings_PagesWithoutABrowser_OpenTheShippedTextPageByPage(bool privacy, string heading)
    {
        using var s = new ScreensOverLevel();
        s.Game.Frames(1);
        s.Game.Tap(s.Screens.Title.btnSettings!);
        var settings = s.Screens.Settings;
        var docs = settings.documents!;
        Assert.False(docs.IsOpen);

        s.Game.Tap(privacy ? settings.btn_yszc! : settings.btn_yhxy!); // headless: no browser
        Assert.True(docs.IsOpen);
        Assert.Equal(heading, docs.title!.Text);
        // The steps below turn to a second page and back, so a text that fits on one page would
        // leave them nothing to test.
        Assert.True(docs.pages.Count >= 2, $"{docs.pages.Count} page(s)");
        Assert.False(docs.btn_prev!.Object.EnabledSelf);
        string first = docs.body!.Text;
        Assert.False(string.IsNullOrWhiteSpace(first));

        s.Game.Tap(docs.btn_next!);
        // page counts from zero and the label from one, so page 1 is shown as "2 / n".
        Assert.Equal(1, docs.page);
        Assert.NotEqual(first, docs.body.Text);
        Assert.Equal($"2 / {docs.pages.Count}", docs.pageLabel!.Text);
        s.Game.Tap(docs.btn_prev);
        Assert.Equal(first, docs.body.Text);

        s.Game.Tap(docs.btn_close!);
        Assert.False(docs.IsOpen);
        Assert.True(settings.IsOpen); // back on the settings card
    }

    [Theory]
    [InlineData("vivo", true)]
    [InlineData("csj", false)]
    public void Settings_FeedbackOnlyOnTheVivoChannel(string channel, bool shown)
    {
        using var s = new ScreensOverLevel();
        GlobalDate.SetGameChannel(channel);
        // The channel is set after the screens were built, so OnOpen is called directly to make
        // the card decide again what to show.
        s.Screens.Settings.OnOpen();
        Assert.Equal(shown, s.Screens.Settings.btn_yhfk!.Object.EnabledSelf);
        // The address is filled in on both channels; the channel decides just whether the feedback
        // button shows.
        Assert.Equal(s.Game.Publisher.GetConfigValue("Email"), s.Screens.Settings.m_vivoEmail!.Text);
    }
}
