/*
 * Checks how a GameEvent treats its subscribers: who is called, who is dropped, and what happens
 * when one throws. Listeners are mostly component methods, so the event can tell from the
 * delegate's target whether the component was destroyed; a lambda is tied to a component by naming
 * an owner. Other tests cover changes made while the event is being raised, custom error handlers,
 * garbage collection and allocation.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

public class GameEventTests
{
    /// <summary>
    /// OnRaised is an instance method, so a subscribed delegate has the component itself as its
    /// target.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Calls;
        public void OnRaised() => Calls++;
    }

    [Fact]
    public void DestroyedSubscribers_AreNeverCalled_AndAreDropped()
    {
        using var game = TestGame.Empty();
        var raised = new GameEvent();
        var keep = game.Spawn<Listener>("Keep");
        var gone = game.Spawn<Listener>("Gone");
        var goneObject = game.Spawn<Listener>("GoneObject");
        raised.Subscribe(keep.OnRaised);
        raised.Subscribe(gone.OnRaised);
        // The operator must behave like Subscribe, including the dropping of destroyed listeners.
        raised += goneObject.OnRaised;

        // Two ways for a listener to go: the component alone, or the whole object with its
        // components.
        gone.Destroy();
        goneObject.Object.Destroy();
        // Destruction takes effect at the end of a frame, so the event is raised after one has
        // run.
        game.Frame();
        raised.Invoke();

        Assert.Equal(1, keep.Calls);
        Assert.Equal(0, gone.Calls);
        Assert.Equal(0, goneObject.Calls);
        Assert.Equal(1, raised.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // raised once before: its snapshot of listeners must not keep the subscriber
    public void ADestroyedSubscriber_LeavesAnEventThatIsNeverRaised_AndCanBeCollected(bool raisedBefore)
    {
        using var game = TestGame.Empty();
        var raised = new GameEvent();
        var keep = game.Spawn<Listener>("Keep");
        raised.Subscribe(keep.OnRaised);
        var gone = SubscribeAndDestroy(game, raised, raisedBefore);
        game.Frame();
        // Nothing has raised the event since the destruction, so the subscriber must have been
        // removed without the help of Invoke.
        Assert.Equal(1, raised.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up objects whose finalizers ran after the first.
        GC.Collect();
        Assert.False(gone.IsAlive, "the destroyed subscriber is still reachable from the event");
    }

    // Out of line so no local of the test method keeps the component alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeAndDestroy(TestGame game, GameEvent raised, bool raise)
    {
        var listener = game.Spawn<Listener>("Gone");
        raised.Subscribe(listener.OnRaised);
        if (raise) raised.Invoke();
        listener.Object.Destroy();
        // A weak reference lets the caller ask whether the listener still exists without keeping
        // it alive.
        return new WeakReference(listener);
    }

    [Fact]
    public void ALambdaWithAnOwner_IsSkippedOnceTheOwnerIsDestroyed()
    {
        using var game = TestGame.Empty();
        var raised = new GameEvent();
        var owner = game.Spawn<Listener>();
        int calls = 0;
        raised.Subscribe(() => calls++, owner); // captures a local, so its target is not the component

        raised.Invoke();
        owner.Object.Destroy();
        game.Frame();
        raised.Invoke();
        // The first raise counted and the second was skipped, because the owner was destroyed in
        // between.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        using var game = TestGame.Empty();
        var raised = new GameEvent();
        var owner = game.Spawn<Listener>("Owner");
        var after = game.Spawn<Listener>("After");
        // The throwing listener is subscribed first, so a call reaching the second one shows that
        // the event carried on. No handler is passed, so the error goes to the log.
        raised.Subscribe(() => throw new InvalidOperationException("listener broke"), owner);
        raised.Subscribe(after.OnRaised);

        raised.Invoke();
        Assert.Equal(1, after.Calls);
        Assert.Contains(game.Errors, e => e.Text.Contains("listener broke"));
    }

    [Fact]
    public void ChangesDuringInvoke_TakeEffectFromTheNextInvoke()
    {
        var raised = new GameEvent();
        var order = new List<string>();
        void Late() => order.Add("late");
        void First()
        {
            order.Add("first");
            // Subscribes in the middle of a raise. Late must not run in that round, which works on
            // the listeners present when it began.
            raised.Subscribe(Late);
        }
        raised.Subscribe(First);
        raised.Subscribe(() => order.Add("second"));

        raised.Invoke();
        Assert.Equal(new[] { "first", "second" }, order);
        // The method group makes a new delegate, but delegates are equal when target and method
        // match, so the earlier subscription is found. Without this, First would run again and
        // subscribe Late once more.
        raised.Unsubscribe(First);
        order.Clear();
        raised.Invoke();
        Assert.Equal(new[] { "second", "late" }, order);
    }

    private sealed class Thrower : Component
    {
        public void OnRaised() => throw new InvalidOperationException("listener broke");
    }

    [Fact]
    public void AnErrorHandlerWithState_GetsTheStateAndTheError_AndTheOtherListenersStillRun()
    {
        using var game = TestGame.Empty();
        var raised = new GameEvent();
        var after = game.Spawn<Listener>("After");
        raised.Subscribe(game.Spawn<Thrower>("Thrower").OnRaised);
        raised.Subscribe(after.OnRaised);
        var seen = new List<(string, string)>();

        // The list travels as the state argument, so the handler can be static and captures
        // nothing.
        raised.Invoke(seen, static (list, e) => list.Add(("handler", e.Message)));

        Assert.Equal(new[] { ("handler", "listener broke") }, seen);
        Assert.Equal(1, after.Calls);
    }

    [Fact]
    public void RaisingWithAStaticHandlerAndState_AllocatesNothing()
    {
        using var game = TestGame.Empty();
        var raised = new GameEvent();
        var listener = game.Spawn<Listener>("Listener");
        raised.Subscribe(listener.OnRaised);
        // Raised once before measuring, so that work done just on the first raise is not counted.
        raised.Invoke();

        // The listener does not throw, so the handler is passed along but its message is never
        // built.
        long bytes = Allocations.PerCall(() => raised.Invoke(listener, static (self, e) => self.Engine.Log.Error($"listener failed: {e}")));

        Assert.Equal(0, bytes);
        // Shows that the measured action really ran many times; zero bytes from an action that was
        // not called would prove nothing.
        Assert.True(listener.Calls > 100);
    }
}
