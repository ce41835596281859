/*
 * Pins down which lifecycle hooks a component receives, in what order, and in which frame. Probes
 * write their hook calls to a shared journal under a label, and their callbacks let a test add,
 * destroy or throw from inside a hook. Creation and activation run at once when an object goes
 * live, frame calls start with the next frame, and destruction of live objects waits for the end
 * of the frame. Tests often clear the journal between phases, so the expected lists hold just the
 * calls made since then.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

public class LifecycleTests
{
    private static Probe NewProbe(Journal journal, string label, SceneObject on)
    {
        // Fields first: on a live object the creation calls run inside AddComponent.
        return on.AddComponent(new Probe { Journal = journal, Label = label });
    }

    [Fact]
    public void Hooks_RunInTheDocumentedOrder_FromBirthToDestruction()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var o = new SceneObject("A");
        NewProbe(j, "a", o);
        // Spawning runs both creation hooks before it returns; no frame is needed.
        game.Engine.Spawn(o);
        Assert.Equal(new[] { "Created", "Activated" }, j.Of("a"));

        // Physics steps of 0.02 s: the first 1/60 s frame owes none, the second owes one.
        j.Clear();
        game.Frames(2);
        Assert.Equal(new[] { "FirstFrame", "Frame", "AfterFrame", "PhysicsStep", "Frame", "AfterFrame" }, j.Of("a"));

        // Destruction waits for the end of the frame: that frame's calls still happen.
        j.Clear();
        o.Destroy();
        // Between Destroy and the end of the frame the object is pending but not yet destroyed,
        // and code may still use it.
        Assert.True(o.IsDestroyPending);
        Assert.False(o.IsDestroyed);
        game.Frame();
        // After two frames about 0.013 s is left over from the first physics step. This frame adds
        // 0.017 s, making 0.03 s, so one more step of 0.02 s is due.
        Assert.Equal(new[] { "PhysicsStep", "Frame", "AfterFrame", "Deactivated", "Destroyed" }, j.Of("a"));
        Assert.True(o.IsDestroyed);

        j.Clear();
        game.Frames(3);
        Assert.Empty(j.Lines);
    }

    [Fact]
    public void ComponentAddedDuringAFrame_IsCreatedAtOnce_AndFirstCalledNextFrame()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var host = NewProbe(j, "host", new SceneObject("Host"));
        Probe? added = null;
        host.OnFrameDo = p =>
        {
            // The callback runs in each frame, so this guard keeps it from adding a second probe.
            if (added != null) return;
            added = NewProbe(j, "added", p.Object);
        };
        game.Engine.Spawn(host.Object);
        game.Frame();

        // The frame goes on after the component is added, yet it gets no Frame or AfterFrame call
        // until the next one.
        Assert.Equal(new[] { "Created", "Activated" }, j.Of("added"));
        j.Clear();
        game.Frame();
        // FirstFrame comes before the physics step that this second frame owes.
        Assert.Equal(new[] { "FirstFrame", "PhysicsStep", "Frame", "AfterFrame" }, j.Of("added"));
    }

    [Fact]
    public void ObjectDestroyedDuringIteration_FinishesItsFrame_ThenGetsNoMoreCalls()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var killer = NewProbe(j, "killer", new SceneObject("Killer"));
        var victim = NewProbe(j, "victim", new SceneObject("Victim"));
        var self = NewProbe(j, "self", new SceneObject("Self"));
        var other = NewProbe(j, "other", new SceneObject("Other"));
        Probe? spawned = null;
        killer.OnFrameDo = k =>
        {
            // FrameCalls already includes the current call, so this acts during the second frame.
            if (k.FrameCalls != 2) return;
            victim.Object.Destroy();
            spawned = NewProbe(j, "spawned", new SceneObject("Spawned"));
            game.Engine.Spawn(spawned.Object);
        };
        self.OnFrameDo = s => { if (s.FrameCalls == 2) s.Object.Destroy(); };
        // Victim is spawned after Killer, which destroys it during the second frame; it must still
        // get its own call in that frame.
        foreach (var p in new[] { killer, victim, self, other }) game.Engine.Spawn(p.Object);

        game.Frames(2);
        Assert.Equal(2, victim.FrameCalls);
        Assert.True(victim.Object.IsDestroyed);
        Assert.True(self.Object.IsDestroyed);
        // The hook runs once, although the object stayed in the scene for the rest of the frame
        // after Destroy.
        Assert.Equal(1, j.Of("victim").Count(l => l == "Destroyed"));
        Assert.Equal(new[] { "Created", "Activated" }, j.Of("spawned"));

        game.Frames(3);
        Assert.Equal(2, victim.FrameCalls);
        Assert.Equal(2, self.FrameCalls);
        Assert.Equal(5, other.FrameCalls);
        // Spawned joined during frame 2 of 5, so it is called in frames 3, 4 and 5.
        Assert.Equal(3, spawned!.FrameCalls);
        Assert.Null(game.Engine.Objects.FindObject("Victim"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void InactiveObject_DefersCreation_UntilItIsActivated()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var parent = new SceneObject("Parent");
        var child = parent.CreateChild("Child");
        NewProbe(j, "child", child);
        // The child itself stays enabled; the inactive parent is enough to hold back its creation,
        // even across frames.
        parent.SetEnabled(false);
        game.Engine.Spawn(parent);
        game.Frames(2);
        Assert.Empty(j.Lines);

        parent.SetEnabled(true);
        // Enabling the parent reaches down the tree and runs the delayed creation before
        // SetEnabled returns.
        Assert.Equal(new[] { "Created", "Activated" }, j.Of("child"));
        game.Frame();
        Assert.Equal("FirstFrame", j.Of("child")[2]);
    }

    [Fact]
    public void Disabling_StopsFrameCalls_AndDefersTheFirstFrameCall()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var o = new SceneObject("A");
        var p = NewProbe(j, "a", o);
        p.Enabled = false;
        game.Engine.Spawn(o);
        game.Frames(3);
        // A disabled component on an active object is still created; what waits is its activation.
        // On an inactive object even Created is held back.
        Assert.Equal(new[] { "Created" }, j.Of("a"));

        p.Enabled = true;
        game.Frame();
        // FirstFrame arrives with the first frame after enabling, not the first after spawning.
        // That is the fourth frame: 0.01 s left over plus 0.017 s pays for one physics step.
        Assert.Equal(new[] { "Created", "Activated", "FirstFrame", "PhysicsStep", "Frame", "AfterFrame" }, j.Of("a"));

        j.Clear();
        p.Enabled = false;
        game.Frames(2);
        p.Enabled = true;
        // Both hooks run at the moment of the switch, and the two frames in between add nothing.
        Assert.Equal(new[] { "Deactivated", "Activated" }, j.Of("a"));
        game.Frame();
        // FirstFrame was already called, and enabling again does not repeat it.
        Assert.DoesNotContain("FirstFrame", j.Of("a"));
    }

    [Theory]
    [InlineData(true)]  // switched off through SetEnabled
    [InlineData(false)] // switched off by moving under an inactive parent
    public void DeactivatingAnObject_DeactivatesItsComponentsAndChildren(bool viaSetEnabled)
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var o = new SceneObject("A");
        NewProbe(j, "a", o);
        NewProbe(j, "child", o.CreateChild("Child"));
        var hidden = new SceneObject("Hidden");
        // Hidden is off before it is spawned, so it can serve as a live but inactive parent in the
        // second case.
        hidden.SetEnabled(false);
        game.Engine.Spawn(hidden);
        game.Engine.Spawn(o);
        game.Frame();
        j.Clear();

        if (viaSetEnabled) o.SetEnabled(false);
        else o.Transform.SetParent(hidden.Transform);
        // The object's own component is told before the one on its child.
        Assert.Equal(new[] { "a:Deactivated", "child:Deactivated" }, j.Lines);
        Assert.False(o.EnabledInTree);
        // SetEnabled changes the object's own switch. Moving under an inactive parent leaves that
        // switch on, and the object is off just through the tree.
        Assert.Equal(viaSetEnabled, !o.EnabledSelf);
        game.Frames(2);
        // The two deactivations are still the only entries, so no frame call reached either probe.
        Assert.Equal(2, j.Lines.Count);
    }

    [Fact]
    public void MovingAnUncreatedObjectUnderAnActiveParent_CreatesIt_EvenWhenCreationAddsComponents()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var hidden = new SceneObject("Hidden");
        hidden.SetEnabled(false);
        var child = hidden.CreateChild("Child");
        var p = NewProbe(j, "child", child);
        // Adds a component from inside Created, so the object's component list grows while its
        // creation is under way.
        p.OnCreatedDo = x => x.Object.AddComponent<Marker>();
        var visible = new SceneObject("Visible");
        game.Engine.Spawn(hidden);
        game.Engine.Spawn(visible);
        Assert.Empty(j.Lines);

        // The child was spawned under an inactive parent and not yet created, so this move has to
        // create and activate it before returning.
        child.Transform.SetParent(visible.Transform);
        Assert.Equal(new[] { "Created", "Activated" }, j.Of("child"));
        Assert.NotNull(child.GetComponent<Marker>());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void UnbornObjectPutUnderALiveParent_ComesToLife()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var parent = new SceneObject("Parent");
        game.Engine.Spawn(parent);
        var loose = new SceneObject("Loose");
        NewProbe(j, "loose", loose);

        // Joining a live parent does the work of Spawn: the object is born and its hooks run at
        // once.
        loose.Transform.SetParent(parent.Transform, false);
        Assert.True(loose.IsBorn);
        Assert.Equal(new[] { "Created", "Activated" }, j.Of("loose"));
        game.Frame();
        Assert.Contains("Frame", j.Of("loose"));
    }

    [Fact]
    public void DestroyingAComponent_RemovesItAtTheEndOfTheFrame_AndLeavesTheObject()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var o = new SceneObject("A");
        var doomed = NewProbe(j, "doomed", o);
        var marker = o.AddComponent<Marker>();
        game.Engine.Spawn(o);
        game.Frame();
        j.Clear();

        doomed.Destroy();
        // The component can still be found on its object until the frame ends.
        Assert.Same(doomed, o.GetComponent<Probe>());
        game.Frame();
        // The component gets a full last frame, and its closing hooks come after AfterFrame.
        Assert.Equal(new[] { "PhysicsStep", "Frame", "AfterFrame", "Deactivated", "Destroyed" }, j.Of("doomed"));
        Assert.Null(o.GetComponent<Probe>());
        Assert.Same(marker, o.GetComponent<Marker>());
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentOfAnUnbornObject_RemovesItAtOnce()
    {
        var o = new SceneObject("Unborn");
        var p = o.AddComponent<Probe>();
        // The object was never spawned, so no end of frame will come to finish the job, and the
        // removal happens immediately.
        p.Destroy();
        Assert.True(p.IsDestroyed);
        Assert.Empty(o.Components);
    }

    [Fact]
    public void ThrowingHook_IsLogged_AndOtherComponentsKeepRunning()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var bad = NewProbe(j, "bad", new SceneObject("Bad"));
        bad.OnFrameDo = _ => throw new InvalidOperationException("boom");
        var good = NewProbe(j, "good", new SceneObject("Good"));
        game.Engine.Spawn(bad.Object);
        game.Engine.Spawn(good.Object);

        game.Frames(3);
        Assert.Equal(3, good.FrameCalls);
        // A component that throws is not switched off; it is called again in the next frame.
        Assert.Equal(3, bad.FrameCalls);
        // One error for each of the three frames, so repeated failures are not merged in the log.
        Assert.Equal(3, game.Errors.Count(e => e.Text.Contains("boom")));
    }
}
