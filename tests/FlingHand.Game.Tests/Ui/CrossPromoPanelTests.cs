/*
 * Tests the cross-promotion panel on the title screen: its place among the other widgets, and what
 * a tap on it does. Both tests start from Title, which loads a shipped level, optionally as a task
 * level, and steps frames until the panel shows its game. RectOf then turns scene objects into
 * screen rectangles, which the layout test compares through Overlap and the tap test uses to find
 * a point to press.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;
using Quorrel;

namespace FlingHand.Game.Tests.Ui;

/// <summary>The cross-promotion panel in the real title, playing the shipped clips (headless: their posters).</summary>
public class CrossPromoPanelTests
{
    private static PlayHarness Title(bool task = false)
    {
        var h = PlayHarness.WithShippedLevel(2);
        if (task)
        {
            // The static flag and the task index must be set before Reload, because the reload
            // picks the level. The assertion below stops a task case from quietly running on an
            // ordinary title.
            GlobalDate.startTask = true;
            h.Gm.taskLevelIndex = 0;
            h.Reload();
            Assert.True(h.Gm.level!.isTask);
        }
        // Both conditions matter to the callers: they measure shownWhenReady and read Chosen
        // without checking for null.
        h.Game.Driver.StepUntil(() => h.Engine.Objects.FindComponent<CrossPromo>() is { Chosen: not null } p
            && p.shownWhenReady!.EnabledInTree, 60, "the panel to show its game");
        return h;
    }

    private static ScreenRectangle RectOf(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>()!;
        // Layout is brought up to date on the enclosing canvas first, so the rectangle does not
        // depend on a frame having laid it out.
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        return rect.ScreenRect;
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: a box from 0 to 10 and one
    /// starting at 10 give 10 &lt; 10, false.
    /// </summary>
    private static bool Overlap(ScreenRectangle a, ScreenRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePanel_CoversNoButtonNorTheTitlesTexts_AndStaysOnScreen(bool task)
    {
        using var h = Title(task);
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        var promo = h.Engine.Objects.FindComponent<CrossPromo>()!;
        var panel = RectOf(promo.shownWhenReady!);
        var title = h.Engine.Objects.FindComponent<StartUI>()!;

        var others = new List<(string Name, SceneObject Object)>
        {
            ("push view", NativeAdManger.Current!.m_push!.Object),
            ("tap hint", title.Transform.FindDeep("TapHint")!.Owner),
            ("keys", title.Transform.FindDeep("KeysHeld")!.Owner),
            ("level dots", title.m_levelProgress!),
            ("caption", h.Engine.Objects.FindComponent<StartScreen>()!.levelText!.Object),
            ("task title", title.m_taskTile!.Object),
            ("goal line", hud.m_taskTile!.Object),
            ("countdown", hud.taskObjCountdown!),
        };
        // Hidden entries are dropped, except the push view, whose area must stay free either way.
        // Of the eight candidates an ordinary title must keep five and a task title seven, so a
        // text that stops showing fails the count instead of slipping past the overlap check.
        others.RemoveAll(o => !o.Object.EnabledInTree && o.Name != "push view");
        Assert.Equal(task ? 7 : 5, others.Count);
        // Buttons under the panel itself are left out, since they overlap it by design.
        others.AddRange(h.Engine.Objects.FindComponents<UiButton>()
            .Where(b => b.Object.EnabledInTree && !b.Object.Transform.IsUnder(promo.Transform))
            .Select(b => (b.Object.Name, b.Object)));
        Assert.Contains(others, o => o.Name == "Shop");

        Assert.Empty(others.Where(o => Overlap(panel, RectOf(o.Object))).Select(o => o.Name));
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= h.Engine.Screen.Width && panel.Y + panel.Height <= h.Engine.Screen.Height);
    }

    [Fact]
    public void ATapOnThePanel_OpensTheGamesStorePage_AndDoesNotStartPlay()
    {
        using var h = Title();
        var promo = h.Engine.Objects.FindComponent<CrossPromo>()!;
        var urls = (LocalUrlOpener)h.Engine.Services.Require<IUrlOpener>();

        h.Game.Driver.Tap(RectOf(promo.shownWhenReady!).Center);
        h.Game.Driver.RunFrames(1);

        Assert.Equal(State.Start, h.Gm.currentState);
        Assert.Equal(new[] { $"https://flinghand.example/store/{promo.Chosen!.bundleId}" }, urls.Opened);
        Assert.StartsWith("com.flinghand.", promo.Chosen.bundleId);

        h.StartPlaying();
        h.Game.Driver.RunFrames(1);
        // Inactive objects are searched too, so a button that is only hidden once play starts
        // would fail here.
        Assert.Null(h.Engine.Objects.FindComponent<CrossPromoButton>(includeInactive: true));
    }
}
