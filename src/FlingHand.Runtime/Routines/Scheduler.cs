using System.Collections.Concurrent;
using System.Reflection;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Routines;

/// <summary>
/// Calls scheduled by method name or as a delegate after N seconds of game clock, once or repeating.
/// Runs after the per-frame calls. Calls of a destroyed component are dropped.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private bool _ticking;
    private readonly List<Entry> _added = new();

    internal Scheduler(Engine engine) => _engine = engine;

    // Entries are reused once their call is over, so a schedule made every few frames builds nothing.
    private readonly Stack<Entry> _free = new();

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Method = "";
        public MethodInfo? Info;
        public Action? Call;
        // the delegate as given, so the same method group can cancel it
        public Delegate? Given;
        public double DueAt;
        public float Interval;
        public bool Cancelled;

        public void Clear()
        {
            Owner = null!;
            Method = "";
            Info = null;
            Call = null;
            Given = null;
        }
    }

    private sealed class BoundCalls
    {
        private readonly List<(MethodInfo Info, Action Call)> _calls = new(2);

        public Action For(Component owner, MethodInfo info)
        {
            foreach (var (known, call) in _calls)
                if (known == info) return call;
            var made = info.CreateDelegate<Action>(owner);
            _calls.Add((info, made));
            return made;
        }
    }

    private Entry Rent()
    {
        if (_free.TryPop(out var e))
        {
            e.Cancelled = false;
            return e;
        }
        return new Entry();
    }

    internal void Schedule(Component owner, string method, float delay, float interval)
    {
        var info = Methods.GetOrAdd((owner.GetType(), method), static k => FindMethod(k.Item1, k.Item2));
        if (info == null)
        {
            _engine.Log.Warning($"Trying to schedule method {owner.GetType().Name}.{method} which does not exist.");
            return;
        }
        var e = Rent();
        e.Owner = owner;
        e.Method = method;
        e.Info = info;
        // A bound delegate calls without reflection; methods that return a value keep Invoke.
        // The bound delegate of each method scheduled by name is made once and kept on its component
        // (a table keyed by component would hash it, and identity hashes given out in a new order change
        // the order of every identity-keyed set the game walks).
        e.Call = info.ReturnType == typeof(void) ? ((BoundCalls)(owner.ScheduledCalls ??= new BoundCalls())).For(owner, info) : null;
        e.DueAt = _engine.Clock.Time + Math.Max(0, delay);
        e.Interval = interval;
        Add(e);
    }

    internal void Schedule(Component owner, Action call, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(call);
        var e = Rent();
        e.Owner = owner;
        // a method group keeps its name, so IsScheduled(nameof(Method)) finds it too
        e.Method = call.Method.Name;
        e.Call = call;
        e.Given = call;
        e.DueAt = _engine.Clock.Time + Math.Max(0, delay);
        e.Interval = interval;
        Add(e);
    }

    private void Add(Entry e)
    {
        if (_ticking) _added.Add(e); else _entries.Add(e);
    }

    internal bool IsCallScheduled(Component owner, Action call)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && Equals(e.Given, call)) return true;
        foreach (var e in _added) if (!e.Cancelled && e.Owner == owner && Equals(e.Given, call)) return true;
        return false;
    }

    internal void CancelCall(Component owner, Action call)
    {
        foreach (var e in _entries) if (e.Owner == owner && Equals(e.Given, call)) e.Cancelled = true;
        foreach (var e in _added) if (e.Owner == owner && Equals(e.Given, call)) e.Cancelled = true;
    }

    // Private methods of base classes are not returned for the derived type, so walk the chain.
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    internal bool IsScheduled(Component owner, string? method)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        foreach (var e in _added) if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        return false;
    }

    internal void Cancel(Component owner, string? method)
    {
        foreach (var e in _entries) if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        foreach (var e in _added) if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    /// <summary>Drops the finished and cancelled entries, keeping the others in order, and keeps them for reuse.</summary>
    private void RecycleCancelled()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                e.Clear();
                _free.Push(e);
                continue;
            }
            _entries[kept++] = e;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal void Tick()
    {
        if (_entries.Count == 0 && _added.Count == 0) return;
        double now = _engine.Clock.Time;
        _ticking = true;
        try
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled) continue;
                if (!Component.IsAlive(e.Owner)) { e.Cancelled = true; continue; }
                if (now < e.DueAt - 1e-9) continue;
                if (e.Interval > 0) e.DueAt += e.Interval; else e.Cancelled = true;
                try
                {
                    if (e.Call != null) e.Call();
                    else e.Info!.Invoke(e.Owner, null);
                }
                catch (Exception ex)
                {
                    var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                    // a lambda's compiler-made name says nothing to a reader
                    var what = e.Method.Contains('<') ? $"{e.Owner}: a scheduled call" : $"{e.Owner}.{e.Method}";
                    _engine.Log.Error($"{what} failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
                }
            }
        }
        finally { _ticking = false; }
        RecycleCancelled();
        if (_added.Count > 0) { _entries.AddRange(_added); _added.Clear(); }
    }
}
