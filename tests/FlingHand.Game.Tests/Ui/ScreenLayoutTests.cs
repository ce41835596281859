/*
 * Measures the main scene's screens in pixels and taps them through the game driver. Title, task
 * and HUD tests run a shipped level in a PlayHarness, mostly prepared by Level; the win screen
 * tests use ScreensOverLevel, whose scripted level WinOf wins by counted kills. RectOf supplies
 * laid-out rectangles for both the overlap checks and the tap positions, while Publisher tells
 * whether the native push view is really showing. Frames must run between a change and its check,
 * because the screens react as the game steps.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

/// <summary>
/// What a player sees in the real main scene: screen elements that must not cover each other, panels
/// that the advertising overlay must not cover, and taps on buttons that must not reach what lies under them.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Loads the shipped level at index 2, or the first task level in its place. The task switch
    /// and index are set before Reload because the level is chosen while it is being built. The
    /// caller disposes the harness.
    /// </summary>
    private static PlayHarness Level(bool task)
    {
        var h = PlayHarness.WithShippedLevel(2);
        if (task)
        {
            GlobalDate.startTask = true;
            h.Gm.taskLevelIndex = 0;
            h.Reload();
            Assert.True(h.Gm.level!.isTask);
        }
        h.Game.Driver.RunFrames(2);
        return h;
    }

    /// <summary>
    /// Lays out the canvas first, so a rectangle asked for after an anchor or window change is the
    /// new one. The object must have a UiRect under a Canvas.
    /// </summary>
    private static ScreenRectangle RectOf(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>()!;
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        return rect.ScreenRect;
    }

    /// <summary>
    /// Strict comparisons let neighbours touch: a box from 0 to 10 and another starting at 10 do
    /// not overlap.
    /// </summary>
    private static bool Overlap(ScreenRectangle a, ScreenRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static LocalPublisherService Publisher(PlayHarness h) => (LocalPublisherService)h.Engine.Services.Get<IPublisherService>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Title_ItsElementsAndThePushViewDoNotCoverEachOther(bool task)
    {
        using var h = Level(task);
        var title = h.Engine.Objects.FindComponent<StartUI>()!;
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        var caption = h.Engine.Objects.FindComponent<StartScreen>()!.levelText!.Object;
        var hint = title.Transform.FindDeep("TapHint")!.Owner;
        var keys = title.Transform.FindDeep("KeysHeld")!.Owner;
        var push = NativeAdManger.Current!.m_push!.Object;
        Assert.True(title.Object.EnabledInTree);
        // On a task level the tutorial holds the push view back at this point, so its showing is
        // required only for the plain level.
        Assert.True(Publisher(h).IsShowing(AdPlacements.PushView) || task);

        // The push view is kept in the list even while hidden, since its place must be free when
        // the tutorial ends.
        var shown = new List<(string Name, SceneObject Object)>
        {
            ("caption", caption), ("tap hint", hint), ("keys", keys), ("push view", push),
            ("level dots", title.m_levelProgress!), ("task title", title.m_taskTile!.Object),
            ("goal line", hud.m_taskTile!.Object), ("countdown", hud.taskObjCountdown!),
        }.Where(e => e.Object.EnabledInTree || e.Name == "push view").ToList();
        // Keeps the overlap check from passing on missing elements. A plain title has the caption,
        // hint, keys, push view and dots; a task swaps the dots for its title, goal line and
        // countdown, making seven.
        Assert.Equal(task ? 7 : 5, shown.Count);

        // Collects the clashes of all pairs (21 for seven elements) so that one failure names them
        // together with their rectangles.
        var overlapping = new List<string>();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (Overlap(RectOf(shown[i].Object), RectOf(shown[j].Object)))
                    overlapping.Add(shown[i].Name + " / " + shown[j].Name + $" {RectOf(shown[i].Object)} {RectOf(shown[j].Object)}");
        Assert.Empty(overlapping);

        // The shop button beside the caption as wide as a two-digit level makes it ("LEVEL 18"), at
        // both of its heights (it moves up past the fourth level).
        var shop = title.m_btnShop!.Object;
        var captionBox = RectOf(caption);
        var text = h.Engine.Objects.FindComponent<StartScreen>()!.levelText!;
        // Text size is estimated, not measured: box height over 180 gives the scale, and a
        // character takes 0.62 of the font size. With a box 90 high and a font size of 100, eight
        // characters are 248 wide and 50 high, centred in the caption's box.
        float scale = captionBox.Height / 180f;
        float width = 8 * 0.62f * text.FontSize * scale, height = text.FontSize * scale;
        var captionText = new ScreenRectangle(captionBox.Center.X - width / 2, captionBox.Center.Y - height / 2, width, height);
        Assert.False(Overlap(RectOf(shop), captionText), $"shop button {RectOf(shop)} over the level caption {captionText}");
        var anchor = h.Engine.Objects.FindComponent<StartScreen>()!.shopbuttonAnchor!;
        // Moves the button by its anchor instead of playing on to a later level. The height is a
        // fraction of the parent around its middle: a LateShopButtonY of 2 would give 0.6.
        anchor.AnchorMin = anchor.AnchorMax = new System.Numerics.Vector2(anchor.AnchorMin.X, 0.5f + StartScreen.LateShopButtonY / 20f);
        Assert.False(Overlap(RectOf(shop), captionText), "shop button (moved up) over the level caption");
        // Comes after the move, so it tests the raised button against the task title.
        if (task) Assert.False(Overlap(RectOf(shop), RectOf(title.m_taskTile!.Object)), "shop button over the task title");
    }

    [Fact]
    public void BossLevel_MarkerTakesTheCurrentLevelsPlace()
    {
        using var h = PlayHarness.WithShippedLevel(11); // "Chopper", a boss level
        h.Game.Driver.RunFrames(2);
        var progress = h.Engine.Objects.FindComponent<LevelProgressUI>()!;
        Assert.True(progress.bossButton!.Owner.EnabledInTree);
        // The parent of levelText1 is the current level's dot. It must be hidden and the boss
        // marker must share its horizontal offset, or the row would show both or leave a gap.
        var current = progress.levelText1!.Object.Parent!;
        Assert.False(current.EnabledSelf);
        Assert.Equal(current.GetComponent<UiRect>()!.AnchorOffset.X, progress.bossButton.Owner.GetComponent<UiRect>()!.AnchorOffset.X);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    public void Background_FillsTheViewAtAnyWindowShape(int width, int height)
    {
        using var h = PlayHarness.WithShippedLevel(0);
        h.Engine.Screen.Width = width;
        h.Engine.Screen.Height = height;
        // The background adapts to the new window shape while frames run, so it is read only after
        // them.
        h.Game.Driver.RunFrames(2);
        var background = h.Engine.Objects.FindComponent<FlingHand.Game.Visuals.BackgroundCoversView>()!;
        var shape = background.GetComponent<FlingHand.Runtime.Rendering.RegularPolygonShape>()!;
        var cam = h.Camera;
        // Half the view's height at the background's depth; degrees times pi over 360 is half the
        // angle in radians. With a 60 degree view and a depth of 100 it is 57.7, and at 16:9 the
        // corner lies 117.8 from the centre.
        float halfHeight = background.Transform.LocalPosition.Z * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float corner = MathF.Sqrt(halfHeight * halfHeight * (1 + cam.Aspect * cam.Aspect));
        // The polygon's inscribed circle must reach the view's corners.
        Assert.True(shape.Radius * MathF.Cos(MathF.PI / shape.Sides) >= corner, $"radius {shape.Radius} for corner {corner}");
        Assert.True(shape.Radius >= 140f); // never below the authored size
    }

    [Fact]
    public void TaskTutorial_HidesThePushViewUntilItIsDismissed()
    {
        using var h = Level(task: true);
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        Assert.True(hud.tutoHistorge!.EnabledInTree);
        Assert.False(Publisher(h).IsShowing(AdPlacements.PushView));

        // Picks the start button of the tutorial that is open; First throws if none is visible.
        var ok = hud.tutoStartButtons.First(b => b.Object.EnabledInTree);
        h.Game.Driver.Tap(RectOf(ok.Object).Center);
        h.Game.Driver.RunFrames(2);
        Assert.False(hud.tutoHistorge.EnabledInTree);
        // The tap that dismisses the tutorial must not also reach the ground and start play.
        Assert.Equal(State.Start, h.Gm.currentState);
        Assert.True(Publisher(h).IsShowing(AdPlacements.PushView));
        // A count left over from the tutorial would show here, even though the view is visible.
        Assert.Equal(0, NativeAdManger.Current!.closePushPanel);
    }

    [Fact]
    public void TaskTutorial_StaysClearOfThePushView_WhenTheTitleAsksForItAfterTheTutorialShowed()
    {
        using var h = Level(task: true);
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        var title = h.Engine.Objects.FindComponent<StartUI>()!;
        Assert.True(hud.tutoHistorge!.EnabledInTree);

        // In the window the title can show after the tutorial: its request to show comes second.
        title.ActivationPushItem(true);
        // The request made under the tutorial has to be remembered: the view stays hidden now, yet
        // appears after the dismissal without being asked for again.
        h.Game.Driver.RunFrames(2);
        Assert.False(Publisher(h).IsShowing(AdPlacements.PushView));

        h.Game.Driver.Tap(RectOf(hud.tutoStartButtons.First(b => b.Object.EnabledInTree).Object).Center);
        h.Game.Driver.RunFrames(2);
        Assert.False(hud.tutoHistorge.EnabledInTree);
        Assert.True(Publisher(h).IsShowing(AdPlacements.PushView));

        // And the title's own hide still hides it when play starts.
        h.Game.Driver.Tap(new Vector2(h.Engine.Screen.Width / 2f, h.Engine.Screen.Height * 0.93f));
        // The tap lands at 93% of the height, near the top because the origin is at the bottom
        // left, and away from the push view.
        h.Game.Driver.RunFrames(2);
        Assert.Equal(State.Playing, h.Gm.currentState);
        Assert.False(Publisher(h).IsShowing(AdPlacements.PushView));
    }

    [Fact]
    public void TaskLevel_GoalLineLeavesWithTheLevelBarWhenTheWinScreenOpens()
    {
        using var h = Level(task: true);
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        // Seen before the win, so that its absence afterwards means it was taken away.
        Assert.True(hud.m_taskTile!.Object.EnabledInTree);
        h.Gm.SetState(State.Win);
        h.Game.Driver.RunFrames(2);
        Assert.NotNull(h.Engine.Objects.FindComponent<WinScreenUI>());
        Assert.False(hud.m_taskTile.Object.EnabledInTree);
    }

    [Theory]
    [InlineData("Restart")]
    [InlineData("Settings")]
    public void TopLeftButtons_DoNotCountAsSecretTaps(string button)
    {
        using var h = Level(task: false);
        // The restart case needs a running level, so play is started first; the settings case
        // stays on the title.
        if (button == "Restart")
        {
            // Open ground between the cross-promotion panel and the push view.
            h.Game.Driver.Tap(new Vector2(270, 330));
            h.Game.Driver.RunFrames(1);
            Assert.Equal(State.Playing, h.Gm.currentState);
        }
        var target = h.Engine.Objects.FindObject(button)!;
        var secret = h.Engine.Objects.FindComponent<SecretDebugButton>()!;
        // Measured once, before the taps, so the second tap hits the same place even if the first
        // one reloads the level.
        var r = RectOf(target);
        // Its centre and its inner corner nearest the screen corner (origin bottom-left).
        h.Game.Driver.Tap(r.Center);
        // The panel that the first tap opened would cover the button, so it is closed before the
        // second tap.
        if (button == "Settings") h.Game.Driver.Tap(RectOf(h.Engine.Objects.FindComponent<SettingPanel>()!.btn_close!.Object).Center);
        h.Game.Driver.Tap(new Vector2(r.X + 8, r.Y + r.Height - 8));
        Assert.Equal(0, secret.debugClickCount);

        // The secret button is placed in world space, so its position goes through the UI camera
        // to be compared with the button's pixels.
        var ui = h.Engine.Objects.FindTagged("UICamera")!.GetComponent<Camera>()!;
        var corner = ui.WorldToScreen(secret.Transform.Position);
        Assert.False(RectOf(target).Contains(new Vector2(corner.X, corner.Y)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void WinScreen_BonusLabelMakesRoomForTheVideoIconOnlyWhenItShows(int levelBefore, bool icon)
    {
        // The level index is set before the screens are built; 0 gives a bonus without a video
        // icon and 3 gives one with it.
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = levelBefore);
        var win = WinOf(s);
        s.Game.Frames(1);
        Assert.Equal(icon, win.image_ad!.Object.EnabledInTree);
        var face = win.doubleCoinsButton!.TintedGraphic!.Object;
        float labelX = RectOf(face.Transform.Find("Label")!.Owner).Center.X;
        float buttonX = RectOf(face).Center.X;
        // With the icon the label's centre moves more than 10 pixels to the right; without it the
        // label sits at the button's centre to one decimal.
        if (icon) Assert.True(labelX > buttonX + 10);
        else Assert.Equal(buttonX, labelX, 1);
    }

    [Fact]
    public void WinScreen_HasItsOwnCounterOverTheDimThatCountsTheBonusUp()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 0);
        var win = WinOf(s);
        s.Game.Frames(1);
        var counter = win.coinUI!.Owner.GetComponent<CoinUI>()!;
        // The counter must be the win screen's own child, since one belonging to the HUD would lie
        // beneath the dim.
        Assert.True(counter.Transform.IsUnder(win.Transform));
        Assert.True(counter.Object.EnabledInTree);
        Assert.Equal(s.Gm.coins.ToString(), counter.txtCoinsUI!.Text);

        int before = s.Gm.coins;
        s.Game.Tap(win.doubleCoinsButton!);
        // The coins are paid in full at once; only the number on the counter runs behind.
        Assert.Equal(before + 600, s.Gm.coins);
        s.Game.Frames(1);
        int shown = int.Parse(counter.txtCoinsUI.Text);
        // Strictly between the old and new totals: the counter has started after one frame but has
        // not jumped to the end.
        Assert.InRange(shown, before + 1, before + 599);
        // 600 more: steps of 100, then of 10, then of 1, one a frame.
        s.Game.Frames(30);
        // If a step is used only while more than its size remains, 600 takes 5 + 9 + 10 = 24
        // frames, which fits in the 30 run.
        Assert.Equal((before + 600).ToString(), counter.txtCoinsUI.Text);
    }

    /// <summary>
    /// Taps into play, reports as many kills as the level has enemies (5 by default) and runs two
    /// frames for the win screen to open. The loop's bound holds because Kill raises killedEnemies
    /// and leaves totalEnemies alone.
    /// </summary>
    private static WinScreenUI WinOf(ScreensOverLevel s)
    {
        s.StartPlay();
        for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
        s.Game.Frames(2);
        Assert.Equal(State.Win, s.Gm.currentState);
        return s.Find<WinScreenUI>()!;
    }
}
