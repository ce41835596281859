/*
 * Covers the rules for components that may exist only once, the transition that hides the canvas,
 * and the small scene and delay helpers. Most tests start from Empty, spawn the objects they need,
 * run a frame or more and look at what is left. The two kinds of single component differ in how a
 * duplicate ends: a SceneSingleton gives up only its component, while a service such as
 * DateManager takes its whole object along.
 */
using FlingHand.Game.Core.Startup;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Game.Tests.Core;

public class SceneSingletonTests
{
    private sealed class Probe : SceneSingleton<Probe>
    {
        /// <summary>
        /// Counts the calls of AwakeValidly, which tells an accepted instance (1) from a rejected
        /// duplicate (0).
        /// </summary>
        public int awakened;
        protected override void AwakeValidly() => awakened++;
    }

    /// <summary>
    /// Registers one scene whose builder adds nothing, so the tests spawn their own objects.
    /// </summary>
    private static GameHarness Empty() => GameHarness.Start(new SceneRegistry().Add("S", _ => { }), "S");

    [Fact]
    public void SecondInstance_DestroysOnlyItsComponentAndIsNotAwakened()
    {
        using var h = Empty();
        var first = h.Engine.Spawn(new SceneObject("A")).AddComponent<Probe>();
        var otherObj = new SceneObject("B");
        // A second component on the same object shows that only the duplicate Probe goes, and its
        // neighbour and the object stay.
        otherObj.AddComponent<Marker>();
        var second = otherObj.AddComponent<Probe>();
        h.Engine.Spawn(otherObj);
        h.Driver.RunFrames(1);

        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, first.awakened);
        Assert.Equal(0, second.awakened);
        Assert.True(second.IsDestroyed);
        Assert.False(otherObj.IsDestroyed);
        Assert.NotNull(otherObj.GetComponent<Marker>());
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Instance_FindsAnExistingComponentOrCreatesANamedObject()
    {
        using var h = Empty();
        // No Probe exists yet, so reading Instance creates one on an object named after the type.
        // CreateInstance afterwards returns that same component instead of making a second.
        var made = Probe.Instance;
        Assert.NotNull(made);
        Assert.Equal("Probe", made!.Object.Name);
        Assert.True(h.Logged("Create singleton object: Probe"));
        Assert.True(Probe.IsInstantiated());
        Assert.Same(made, Probe.CreateInstance());
    }

    [Fact]
    public void ServiceCopy_DestroysItsWholeObject()
    {
        using var h = Empty();
        var first = h.Engine.Spawn(new SceneObject("DM1")).AddComponent<DateManager>();
        var copyObj = h.Engine.Spawn(new SceneObject("DM2"));
        copyObj.AddComponent<DateManager>();
        h.Driver.RunFrames(1);
        Assert.True(copyObj.IsDestroyed);
        Assert.Same(first, DateManager.Instance);
        // The surviving service is kept across scene loads, which is why a scene's own copy can
        // meet it again and has to go.
        Assert.True(first.Object.KeptAcrossLoads);
    }

    [Fact]
    public void DateManager_WritesAndFlushesItsKeys()
    {
        using var h = Empty();
        var dm = DateManager.Instance!;
        // With nothing stored, the flag reads as false and the index as -1, so index 0 stays
        // usable as a real choice.
        Assert.Equal((false, -1), (dm.IsNewSkin, dm.NewSkinIndex));
        dm.IsNewSkin = true;
        dm.NewSkinIndex = 4;
        Assert.Equal((1, 4), (h.Store.GetInt("isNewSkin"), h.Store.GetInt("newSkinIndex")));
        // The setters flush by themselves: the store has no unsaved changes although the test
        // never saves.
        Assert.False(h.Store.IsDirty);
    }

    [Fact]
    public void Transition_HidesTheCanvasWhileItExists()
    {
        using var h = Empty();
        var canvas = h.Engine.Spawn(new SceneObject("Canvas"));
        var t = h.Engine.Spawn(new SceneObject("T")).AddComponent<Transition>();
        // No frame has run since the component was added, so the canvas is hidden as part of
        // adding it.
        Assert.False(canvas.EnabledSelf);
        t.Object.Destroy();
        h.Driver.RunFrames(1);
        Assert.True(canvas.EnabledSelf);
    }

    [Fact]
    public void Transition_WithoutACanvas_DoesNothing()
    {
        using var h = Empty();
        var t = h.Engine.Spawn(new SceneObject("T")).AddComponent<Transition>();
        // The missing canvas stays null, and destroying the transition must cope with that without
        // logging an error.
        Assert.Null(t.canvas);
        t.Object.Destroy();
        h.Driver.RunFrames(1);
        Assert.DoesNotContain(h.Engine.Log.Recent, e => e.Level == FlingHand.Runtime.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void DelayAction_RunsAfterTheGameClockDelay()
    {
        using var h = Empty();
        var host = h.Engine.Spawn(new SceneObject("Host")).AddComponent<Marker>();
        int calls = 0;
        host.StartRoutine(Quorrel.Utils.DelayAction(() => calls++, 0.5f));
        h.Engine.Clock.TimeScale = 0.5f;
        h.Driver.RunFrames(50); // 50 frames at half speed: ~0.42 s of game clock
        Assert.Equal(0, calls);
        // 62 frames at half speed are about 0.52 s of game clock, just past the 0.5 s delay.
        h.Driver.RunFrames(12);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void UtilsLoadScene_LoadsByBuildPosition()
    {
        // A scene's build position is its order of registration: S0 is 0 and S1 is 1.
        using var h = GameHarness.Start(new SceneRegistry().Add("S0", _ => { }).Add("S1", _ => { }), "S0");
        Quorrel.Utils.LoadScene(1);
        h.Driver.RunFrames(1);
        Assert.Equal("S1", h.Engine.Scenes.ActiveSceneName);
    }
}
