using System.Collections;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Routines;

namespace FlingHand.Runtime.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component first sits on an object that is born and
/// enabled in the tree (authored fields are already set).</item>
/// <item><see cref="OnActivated"/> whenever it becomes enabled on an object enabled in the tree (right after
/// <see cref="OnCreated"/> the first time).</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the next frame (before its first physics
/// step or frame call), if enabled then.</item>
/// <item>each frame: <see cref="OnPhysicsStep"/> for every fixed step, followed by contact and trigger
/// calls of that step (<see cref="OnContact"/>, <see cref="OnTriggerEntered"/>), then
/// <see cref="OnFrame"/>, delayed routines and scheduled calls, then <see cref="OnAfterFrame"/>.</item>
/// <item><see cref="OnDeactivated"/> when disabled, deactivated or before destruction.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it was destroyed, or when its
/// scene is unloaded.</item>
/// </list>
/// Per-frame work is opt-in: only components whose type overrides <see cref="OnFrame"/>,
/// <see cref="OnPhysicsStep"/> or <see cref="OnAfterFrame"/> are put on those lists. Components added
/// during a pass join the lists between passes. Routines stop when the object is destroyed or
/// deactivated; disabling the component alone does not stop them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not born yet.");

    public string Name => Object.Name;
    public ComponentStage Stage { get; internal set; }
    public bool IsDestroyed => Stage == ComponentStage.Destroyed;
    internal ComponentTraits Traits { get; private set; } = null!;

    /// <summary>The scheduler's bound calls of this component's methods scheduled by name (made once each).</summary>
    internal object? ScheduledCalls;

    /// <summary>Enabled flag; frame calls stop while false, routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Engine?.Objects.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is enabled in the tree.</summary>
    public bool IsEnabledInTree => _enabled && !IsDestroyed && _object != null && _object.EnabledInTree;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnDestroyed() { }

    // ---- shortcuts ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? FindComponentDownward<T>(bool includeInactive = false) where T : class => Object.FindComponentDownward<T>(includeInactive);
    public T[] FindComponentsDownward<T>(bool includeInactive = false) where T : class => Object.FindComponentsDownward<T>(includeInactive);
    public T? FindComponentUpward<T>() where T : class => Object.FindComponentUpward<T>();
    public bool HasTag(string tag) => Object.HasTag(tag);

    /// <summary>Removes this component at the end of the frame (at once from an unborn object).</summary>
    public void Destroy()
    {
        if (_object == null || IsDestroyed) return;
        if (_object.Engine != null)
        {
            _object.Engine.Objects.DestroyComponent(this);
            return;
        }
        MarkDestroyed();
        _object.RemoveComponentInternal(this);
    }

    // ---- routines ----

    /// <summary>Starts a delayed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (_object?.Engine != null) _object.Engine.Routines.StopAll(this);
    }

    // ---- scheduled calls, by method name or as a delegate (game clock) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Schedule(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay, -1);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval) =>
        Engine.Scheduler.Schedule(this, methodName, delay, interval);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> game seconds; dropped if this component is destroyed first.</summary>
    public void Schedule(Action call, float delay) => Engine.Scheduler.Schedule(this, call, delay, -1);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public void ScheduleRepeating(Action call, float delay, float interval) =>
        Engine.Scheduler.Schedule(this, call, delay, interval);

    public bool IsScheduled(Action call) => _object?.Engine?.Scheduler.IsCallScheduled(this, call) ?? false;
    public void CancelScheduled(Action call) => _object?.Engine?.Scheduler.CancelCall(this, call);

    public bool IsScheduled(string methodName) => _object?.Engine?.Scheduler.IsScheduled(this, methodName) ?? false;
    public bool IsAnyScheduled() => _object?.Engine?.Scheduler.IsScheduled(this, null) ?? false;
    public void CancelScheduled(string methodName) => _object?.Engine?.Scheduler.Cancel(this, methodName);
    public void CancelAllScheduled() => _object?.Engine?.Scheduler.Cancel(this, null);

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Name} ({GetType().Name})";

    /// <summary>True when the reference names a live component.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c._object != null && !c._object.IsDestroyed;

    internal void Attach(SceneObject owner)
    {
        if (_object != null) throw new InvalidOperationException("A component belongs to one object only.");
        _object = owner;
        Traits = ComponentTraits.Of(GetType());
    }

    internal void MarkDestroyed()
    {
        Stage = ComponentStage.Destroyed;
        LeaveEvents();
    }

    // Events this component listens to; it leaves them all when destroyed.
    private List<GameEvent>? _subscriptions;

    internal void Subscribed(GameEvent e)
    {
        _subscriptions ??= new List<GameEvent>(2);
        // A long-lived listener (the game controller) subscribes to each new level's events: forget
        // the ones it has left, so the list does not grow with them.
        _subscriptions.RemoveAll(s => !s.HasListenerOf(this));
        if (!_subscriptions.Contains(e)) _subscriptions.Add(e);
    }

    private void LeaveEvents()
    {
        if (_subscriptions == null) return;
        foreach (var e in _subscriptions) e.RemoveOwner(this);
        _subscriptions = null;
    }
}
