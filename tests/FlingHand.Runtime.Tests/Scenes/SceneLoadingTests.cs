/*
 * Covers replacing scenes by name or index, loading them asynchronously, and carrying objects
 * across a load. Registry builds three small scenes, two of which hold a probe that writes its
 * lifecycle calls to a Journal. Plain loads take effect at the end of the frame, while an
 * asynchronous one prepares over several frames and can be held before it activates. Tests
 * therefore ask for a load, step frames, and then compare the active scene, the journal or the
 * surviving objects.
 */
using System.Collections;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Ticker : Component
    {
        public int Resumes;
        public IEnumerator EveryFrame()
        {
            while (true) { Resumes++; yield return null; }
        }
    }

    /// <summary>
    /// The order of the Add calls sets the index: First is 0, Main is 1 and Shop is 2. A game built
    /// from this registry opens in First.
    /// </summary>
    private static SceneRegistry Registry(Journal j) => new SceneRegistry()
        .Add("First", e => e.Spawn(new SceneObject("FirstThing")).AddComponent(new Probe { Journal = j, Label = "first" }))
        .Add("Main", e => e.Spawn(new SceneObject("MainThing")).AddComponent(new Probe { Journal = j, Label = "main" }))
        .Add("Shop", e => e.Spawn(new SceneObject("ShopThing")));

    [Fact]
    public void LoadScene_ReplacesTheSceneAtTheEndOfTheFrame()
    {
        var j = new Journal();
        using var game = new TestGame(Registry(j));
        var scenes = game.Engine.Scenes;
        Assert.Equal("First", scenes.ActiveSceneName);
        game.Frame();
        // Drops the lines from First's creation and opening frame, so the list below holds a
        // single later frame and the change of scene.
        j.Clear();

        scenes.LoadScene("Main");
        // The request alone changes nothing. The old scene still gets its full frame, is then torn
        // down, and after that the new one is built, so Main has no frame calls yet.
        Assert.Equal("First", scenes.ActiveSceneName);
        game.Frame();
        Assert.Equal(new[] { "first:PhysicsStep", "first:Frame", "first:AfterFrame", "first:Deactivated", "first:Destroyed", "main:Created", "main:Activated" }, j.Lines);
        Assert.Equal("Main", scenes.ActiveSceneName);
        Assert.Equal(1, scenes.ActiveSceneIndex);
        Assert.Null(game.Engine.Objects.FindObject("FirstThing", true));

        scenes.LoadScene(2);
        game.Frame();
        Assert.Equal("Shop", scenes.ActiveSceneName);
        Assert.Equal("Shop", game.Engine.Objects.FindObject("ShopThing")!.SceneName);
    }

    [Fact]
    public void KeptObjects_SurviveLoads_WithTheirChildrenAndRoutines()
    {
        using var game = new TestGame(Registry(new Journal()));
        var service = new SceneObject("Service");
        var child = service.CreateChild("Part");
        var ticker = child.AddComponent<Ticker>();
        game.Engine.Spawn(service);
        ticker.StartRoutine(ticker.EveryFrame());
        // Marks the root after its child's routine has started; the child and the running routine
        // are carried along with it.
        service.KeepAcrossSceneLoads();

        game.Engine.Scenes.LoadScene("Main");
        game.Frame();
        game.Engine.Scenes.LoadScene("Shop");
        game.Frame();
        game.Frames(3);

        Assert.False(service.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // One step at the start and five frames, two with a load and three without: no resume is
        // lost while scenes change.
        Assert.Equal(6, ticker.Resumes);
        Assert.Same(service, game.Engine.Objects.FindObject("Service"));
        // A kept object goes on naming the scene it was spawned in, even after that scene is gone.
        Assert.Equal("First", service.SceneName);
    }

    [Fact]
    public void KeepingAChild_MovesItToTheTopKeepingItsPlace()
    {
        using var game = new TestGame(Registry(new Journal()));
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new System.Numerics.Vector3(4, 0, 0);
        var kept = holder.CreateChild("Kept", new System.Numerics.Vector3(1, 0, 0));
        game.Engine.Spawn(holder);

        // Detaches the child from its holder, so the holder's destruction with the scene does not
        // take it along.
        kept.KeepAcrossSceneLoads();
        game.Engine.Scenes.LoadScene("Main");
        game.Frame();
        Assert.True(holder.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Null(kept.Parent);
        // Its local x of 1 under a holder at 4 makes 5 in the world, and that place is kept once
        // there is no parent.
        Assert.Equal(5f, kept.Transform.Position.X, 4);
    }

    [Fact]
    public void AHeldAsyncLoad_WaitsReadyAt0_9_ThenActivatesOnALaterFrame()
    {
        var j = new Journal();
        using var game = new TestGame(Registry(j));
        var scenes = game.Engine.Scenes;
        var op = scenes.BeginSceneLoad("Main")!;
        // Set before any frame runs, so the load cannot activate before it is held.
        op.ActivateWhenReady = false;

        var seen = new List<float>();
        var ready = new List<bool>();
        // Steps well past the preparation, so the held state is seen over many frames.
        for (int i = 0; i < 30; i++)
        {
            game.Frame();
            seen.Add(op.Progress);
            ready.Add(op.IsReadyToActivate);
        }
        Assert.Equal(0.9f, op.Progress, 5);
        // ready from the frame its preparation ended, and only from then
        int firstReady = ready.IndexOf(true);
        // The list starts at index 0 with the first frame, so a load ready after n frames shows at
        // n - 1.
        Assert.Equal(scenes.AsyncFramesToReady - 1, firstReady);
        Assert.All(ready.Skip(firstReady), Assert.True);
        Assert.All(seen.Take(firstReady), p => Assert.True(p < 0.9f));
        // Pairs each reading with the one after it; equal neighbours are fine, as progress stands
        // still while the load is held.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "progress went backwards");
        Assert.True(seen[0] < 0.9f);
        Assert.False(op.IsDone);
        Assert.Equal("First", scenes.ActiveSceneName);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("main:"));

        // Releasing the hold does not activate by itself; the next frame does the work.
        op.ActivateWhenReady = true;
        Assert.False(op.IsDone);
        game.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Main", scenes.ActiveSceneName);
        // Built in the middle of the frame: its first-frame and frame calls come in that same frame.
        Assert.Equal(new[] { "Created", "Activated", "FirstFrame", "Frame", "AfterFrame" }, j.Of("main"));
    }

    [Fact]
    public void ARoutine_CanWaitOnAnAsyncLoad()
    {
        using var game = new TestGame(Registry(new Journal()));
        var service = new SceneObject("Loader");
        var t = service.AddComponent<Ticker>();
        game.Engine.Spawn(service);
        // The load destroys First's own objects, and their routines with them. Without this the
        // routine would stop before it could note the new scene.
        service.KeepAcrossSceneLoads();
        string? sceneAfter = null;
        IEnumerator Load()
        {
            // Yielding the load operation holds the routine until the scene is active, so the name
            // read next is Main.
            yield return t.Engine.Scenes.BeginSceneLoad(1);
            sceneAfter = t.Engine.Scenes.ActiveSceneName;
        }
        t.StartRoutine(Load());
        game.Driver.StepUntil(() => sceneAfter != null, 20);
        Assert.Equal("Main", sceneAfter);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void UnknownScenes_AreLoggedErrors_AndTheSceneStays(string name)
    {
        using var game = new TestGame(Registry(new Journal()));
        game.Engine.Scenes.LoadScene(name);
        Assert.Null(game.Engine.Scenes.BeginSceneLoad(name));
        game.Engine.Scenes.LoadScene(17);
        // A load accepted by mistake would take effect within these frames and change the active
        // scene.
        game.Frames(2);
        Assert.Equal("First", game.Engine.Scenes.ActiveSceneName);
        // One error each for the plain load, the asynchronous load and the index 17, which lies
        // outside the three scenes.
        Assert.Equal(3, game.Errors.Count());
    }

    [Fact]
    public void Registry_KnowsNamesAndBuildPositions_AndRefusesDuplicates()
    {
        var r = Registry(new Journal());
        Assert.Equal(1, r.IndexOf("Main"));
        Assert.Equal("Shop", r.NameAt(2));
        Assert.Equal(new[] { "First", "Main", "Shop" }, r.Names);
        Assert.Throws<ArgumentException>(() => r.Add("Main", _ => { }));
    }
}
