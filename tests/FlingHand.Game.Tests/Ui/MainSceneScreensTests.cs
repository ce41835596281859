using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI;

namespace FlingHand.Game.Tests.Ui;

/// <summary>
/// The screens inside the real main scene, where they are built before the scene controller
/// creates the level: what they show must follow the level that is actually played.
/// </summary>
public class MainSceneScreensTests
{
    private static PlayHarness TaskLevel(int taskLevelIndex)
    {
        var h = PlayHarness.WithShippedLevel(2);
        GlobalDate.startTask = true;
        h.Gm.taskLevelIndex = taskLevelIndex;
        h.Reload();
        Assert.True(h.Gm.level!.isTask);
        return h;
    }

    [Theory]
    [InlineData(0, true, "15")]
    [InlineData(1, false, "20")]
    public void TaskLevel_CountdownStartsFromTheLevelsKind(int taskLevelIndex, bool hostage, string seconds)
    {
        using var h = TaskLevel(taskLevelIndex);
        Assert.Equal(hostage, h.Gm.level!.isHostage);
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        Assert.Equal(seconds, hud.taskCountdown!.Text);
    }

    [Fact]
    public void TaskLevel_TitleShowsTheTaskTitleInsteadOfTheProgress()
    {
        using var h = TaskLevel(0);
        var title = h.Engine.Objects.FindComponent<StartUI>()!;
        Assert.True(title.Object.EnabledInTree);
        Assert.True(title.m_taskTile!.Object.EnabledSelf);
        Assert.Equal("挑战任务", title.m_taskTile.Text);
        Assert.False(title.m_levelProgress!.EnabledSelf);
        // Showing the title clears an old tutorial pause, not the one this level's HUD just began.
        Assert.True(GlobalDate.isTuto);
        Assert.Equal(0f, h.Engine.Clock.TimeScale);
    }

    [Fact]
    public void HostageLevel_IsNotWonByDoingNothing()
    {
        // Objects rain on the hostages: a player who only watches loses one before the timer ends.
        using var h = TaskLevel(4); // a hostage level past the tutorials: no pause
        Assert.True(h.Gm.level!.isHostage);
        h.StartPlaying();
        h.RunUntil(() => h.Gm.currentState != State.Playing, 20, "the hostage level to end");
        Assert.Equal(State.Fail, h.Gm.currentState);
        Assert.True(h.Gm.level!.killedEnemies >= 1);
    }
}
