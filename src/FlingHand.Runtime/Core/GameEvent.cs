namespace FlingHand.Runtime.Core;

/// <summary>
/// An event without arguments. Listeners read what they need from the raiser. A listener whose
/// subscriber is a destroyed component or object is skipped and dropped; a throwing listener is logged
/// and the others still run. The subscriber is the delegate's target (a method of a component), or
/// the owner given to <see cref="Subscribe(Action, Component)"/> for lambdas that capture more
/// than the component itself. A component leaves every event it subscribed to when it is
/// destroyed, so a long-lived raiser does not keep destroyed scenes alive.
/// </summary>
public sealed class GameEvent
{
    private readonly struct Listener
    {
        public Listener(Action action, object? owner)
        {
            Action = action;
            Owner = owner;
        }

        public Action Action { get; }
        public object? Owner { get; }
    }

    private readonly List<Listener> _listeners = new();
    private Listener[] _snapshot = Array.Empty<Listener>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void Subscribe(Action listener) => Add(listener, listener.Target);

    /// <summary>Adds a listener that belongs to <paramref name="owner"/>: skipped once the owner is destroyed.</summary>
    public void Subscribe(Action listener, Component owner) => Add(listener, owner);

    private void Add(Action listener, object? owner)
    {
        // Owners destroyed without a component's farewell (objects, closures over them) go here.
        if (_listeners.RemoveAll(l => IsDead(l.Owner)) > 0) Changed();
        if (IsDead(owner)) return;
        _listeners.Add(new Listener(listener, owner));
        Changed();
        if (owner is Component c) c.Subscribed(this);
    }

    internal bool HasListenerOf(Component owner) => _listeners.Exists(l => ReferenceEquals(l.Owner, owner));

    /// <summary>Drops every listener of <paramref name="owner"/> (called when it is destroyed).</summary>
    internal void RemoveOwner(Component owner)
    {
        if (_listeners.RemoveAll(l => ReferenceEquals(l.Owner, owner)) > 0) Changed();
    }

    public void Unsubscribe(Action listener)
    {
        int i = _listeners.FindIndex(l => l.Action == listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        Changed();
    }

    public void UnsubscribeAll()
    {
        _listeners.Clear();
        _snapshot = Array.Empty<Listener>();
        _dirty = false;
    }

    // The snapshot is rebuilt at the next call; dropping it now lets removed listeners be collected
    // (a call in progress keeps iterating its own copy).
    private void Changed()
    {
        _dirty = true;
        _snapshot = Array.Empty<Listener>();
    }

    public static GameEvent operator +(GameEvent e, Action a) { e.Subscribe(a); return e; }
    public static GameEvent operator -(GameEvent e, Action a) { e.Unsubscribe(a); return e; }

    /// <summary>Calls every live listener, in subscription order. Errors go to <paramref name="onError"/>,
    /// else to the log of the listener's engine, else to standard error.</summary>
    public void Invoke(Action<Exception>? onError = null) =>
        Invoke(onError, onError == null ? null : static (handler, ex) => handler!(ex));

    /// <summary>Calls every live listener, in subscription order; errors go to <paramref name="onError"/>
    /// with <paramref name="state"/>. A static lambda with its state passed in makes no closure per call,
    /// so an event raised every frame allocates nothing.</summary>
    public void Invoke<TState>(TState state, Action<TState, Exception>? onError)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        // The snapshot keeps the loop stable when listeners subscribe or unsubscribe while it runs.
        foreach (var l in _snapshot)
        {
            if (IsDead(l.Owner)) { RemoveDead(l); continue; }
            try { l.Action(); }
            catch (Exception ex)
            {
                if (onError != null) onError(state, ex);
                else Report(l, ex);
            }
        }
    }

    private void RemoveDead(Listener dead)
    {
        int i = _listeners.FindIndex(l => l.Action == dead.Action && ReferenceEquals(l.Owner, dead.Owner));
        if (i < 0) return;
        _listeners.RemoveAt(i);
        Changed();
    }

    private static void Report(Listener l, Exception ex)
    {
        var engine = l.Owner switch
        {
            Component c when c.Object.Engine != null => c.Object.Engine,
            SceneObject o => o.Engine,
            _ => null,
        };
        if (engine != null) engine.Log.Error($"event listener {l.Owner} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        else Console.Error.WriteLine($"event listener failed: {ex}");
    }

    private static bool IsDead(object? owner) => owner switch
    {
        Component c => !Component.IsAlive(c),
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}
