using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Core;

public class StartupRehearsalTests
{
    [Fact]
    public void TheGame_RehearsesMainAndItsFirstLevel()
    {
        var rehearsal = GameScenes.Definition().Rehearsal;
        Assert.NotNull(rehearsal);
        Assert.Equal(SceneNames.Main, rehearsal!.Scene);
        // The rehearsed game is the plain one: it must not rehearse again or carry a run's tools.
        Assert.Null(rehearsal.Game.Rehearsal);

        using var host = new HeadlessHost(rehearsal.Game, new HostOptions { Scene = rehearsal.Scene, LogToConsole = false }, SettingsStore.InMemory());
        rehearsal.Play(host);

        // The tap started play and every enemy died: the code of a death and of the win ran, not only the title's.
        using (Runtime.Core.EngineScope.Enter(host.Engine))
        {
            var gm = GameManager.Instance;
            Assert.NotNull(gm);
            Assert.Equal(State.Win, gm!.currentState);
            Assert.True(gm.level!.totalEnemies > 0);
            Assert.Equal(gm.level.totalEnemies, gm.level.killedEnemies);
        }
        Assert.DoesNotContain(host.Engine.Log.Recent, e => e.Level == Runtime.Diagnostics.LogLevel.Error);
    }
}
