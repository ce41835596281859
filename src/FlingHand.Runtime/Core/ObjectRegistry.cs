/*
 * Drives components through their stages and keeps the lists from which frame and physics calls
 * are made. Adopt binds a tree to the engine, then Bring creates and activates its components;
 * RunStarts later moves them to Running, the only stage in which the frame lists call them.
 * Changes of parent, active state or enabled flag lead back to Bring or Deactivate. Destroy
 * requests are only queued, and ProcessDestroyQueue carries them out, while UnloadScene destroys
 * at once. Hooks may call back into the registry at nearly any point, so stages are set before
 * hooks run and queues are copied before they are walked.
 */
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Runtime.Core;

/// <summary>
/// Owns the live objects of an engine: births, activation, the opt-in frame lists, and destruction at
/// the end of the frame. Exceptions thrown by component hooks are logged and never escape a hook.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _roots = new();
    private readonly CallList _frame = new(), _physics = new(), _after = new();
    /// <summary>
    /// Components whose OnFirstFrame is due. One that is switched off stays in the list, and
    /// RunStarts sorts it out by its stage.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// The second value is a point in engine clock time, not a remaining delay.
    /// </summary>
    private readonly List<(SceneObject obj, double at)> _timedDestroys = new();
    /// <summary>
    /// The batch lists hold the work being walked, so hooks can add to the matching queue without
    /// breaking the loop. They are fields so that their storage is reused.
    /// </summary>
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjectsBatch = new();
    private readonly List<Component> _destroyComponentsBatch = new();

    // Hooks may start nested traversals (a creation call that destroys or re-parents), so every
    // traversal takes its own list from this pool instead of sharing one.
    private readonly Stack<List<SceneObject>> _treePool = new();
    private readonly List<ISceneTreeListener> _treeListeners = new();

    internal ObjectRegistry(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Name given to objects born now; the scene loader sets it while building.</summary>
    internal string CurrentSceneName { get; set; } = "";

    // ---- birth ----

    /// <summary>Brings an unborn object tree to life (creation and activation calls run now).</summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.IsDestroyed) throw new InvalidOperationException($"'{root.Name}' was destroyed.");
        // The parent is set before adoption, so EnabledInTree already takes the new parent into
        // account when Adopt decides which objects to bring up.
        if (parent != null) root.Transform.SetParent(parent, false);
        Adopt(root);
        return root;
    }

    internal void Adopt(SceneObject root)
    {
        if (root.Engine == _engine) return;
        var tree = RentTree(root);
        // The whole tree is bound before the first hook runs, so an OnCreated call can reach
        // objects further down that already belong to the engine.
        foreach (var o in tree) o.Bind(_engine, CurrentSceneName);
        if (root.Transform.Parent == null) _roots.Add(root);
        foreach (var o in tree)
        {
            // Components of a switched-off object stay Attached, without OnCreated, until the
            // object first becomes active.
            if (!o.EnabledInTree) continue;
            BringAll(o);
        }
        ReturnTree(tree);
    }

    // Index loops: hooks may append components to the object being walked; appended ones were
    // brought to life when added, so visiting them again is harmless.
    private void BringAll(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Bring(comps[i]);
    }

    private void DeactivateAll(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
    }

    /// <summary>
    /// The list is a snapshot with parents ahead of their children. Hooks may re-parent objects
    /// during the walk without changing which ones it visits. Each rented list goes back through
    /// ReturnTree.
    /// </summary>
    private List<SceneObject> RentTree(SceneObject root)
    {
        var list = _treePool.Count > 0 ? _treePool.Pop() : new List<SceneObject>();
        Collect(root, list);
        return list;
    }

    private void ReturnTree(List<SceneObject> list)
    {
        list.Clear();
        _treePool.Push(list);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Owner, into);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.EnabledInTree) Bring(c);
    }

    private void Bring(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Stage == ComponentStage.Attached)
        {
            // The stage moves on before the hook, so a nested Bring from inside OnCreated cannot
            // create the component a second time.
            c.Stage = ComponentStage.Created;
            Register(c);
            Safe(c, static x => x.OnCreated());
            // OnCreated may have destroyed the component or its object, or asked for the object's
            // destruction; activating it then would be wrong.
            if (c.IsDestroyed || c.Object.IsDestroyed || c.Object.IsDestroyPending) return;
        }
        // A disabled component stops here as Created. The stage test also covers an OnCreated hook
        // that already caused the activation through a nested call.
        if (c.Enabled && c.Object.EnabledInTree && !c.Stage.IsActive()) Activate(c);
    }

    /// <summary>
    /// Runs once per component, on creation. The entries stay through suspension, when
    /// ReadyForCalls holds the calls back, and go only on destruction.
    /// </summary>
    private void Register(Component c)
    {
        var t = c.Traits;
        if (t.Frame) _frame.Add(c);
        if (t.PhysicsStep) _physics.Add(c);
        if (t.AfterFrame) _after.Add(c);
    }

    private void Unregister(Component c)
    {
        var t = c.Traits;
        if (t.Frame) _frame.Remove(c);
        if (t.PhysicsStep) _physics.Remove(c);
        if (t.AfterFrame) _after.Remove(c);
    }

    private void Activate(Component c)
    {
        // A suspended component has had its OnFirstFrame, so it skips the start queue and gets
        // frame calls again directly.
        if (c.Stage == ComponentStage.Suspended) c.Stage = ComponentStage.Running;
        else
        {
            c.Stage = ComponentStage.Activated;
            _startQueue.Add(c);
        }
        Safe(c, static x => x.OnActivated());
    }

    private void Deactivate(Component c)
    {
        if (!c.Stage.IsActive()) return;
        // Switching off before the first frame goes back to Created, so OnFirstFrame is still owed
        // and the next activation queues it again.
        c.Stage = c.Stage == ComponentStage.Running ? ComponentStage.Suspended : ComponentStage.Created;
        Safe(c, static x => x.OnDeactivated());
    }

    // ---- activation changes ----

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        var tree = RentTree(obj);
        foreach (var o in tree)
        {
            if (o != obj && !o.EnabledSelf) continue; // its subtree did not change state
            if (nowActive)
            {
                // Filters out an object that is enabled itself but sits under a switched-off
                // parent inside this tree, and one that an earlier hook in this walk switched off.
                if (!o.EnabledInTree) continue;
                BringAll(o);
            }
            else
            {
                _engine.Routines.StopAllOn(o);
                DeactivateAll(o);
            }
        }
        ReturnTree(tree);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // On an inactive object the flag has no effect yet; Bring reads it when the object becomes
        // active.
        if (!c.Object.EnabledInTree || c.IsDestroyed) return;
        if (c.Enabled) Bring(c);
        else Deactivate(c);
    }

    // ---- tree listeners ----

    public void AddTreeListener(ISceneTreeListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_treeListeners.Contains(listener)) _treeListeners.Add(listener);
    }

    public void RemoveTreeListener(ISceneTreeListener listener) => _treeListeners.Remove(listener);

    internal void OnLayerChanged(SceneObject obj) => Tell(obj, static (l, o) => l.LayerChanged(o));

    private void Tell(SceneObject obj, Action<ISceneTreeListener, SceneObject> call)
    {
        // a listener may remove itself while being told
        for (int i = 0; i < _treeListeners.Count; i++)
        {
            var l = _treeListeners[i];
            // A failing listener is logged and the remaining ones are still told.
            try { call(l, obj); }
            catch (Exception e)
            {
                _engine.Log.Error($"Tree listener {l.GetType().Name} failed on '{obj.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            // If the slot now holds another listener, the list shrank during the call and the
            // index steps back. With A and B, when A removes itself B slides into slot 0, the
            // index drops to −1, and the loop's increment makes it 0 again, so B is not skipped.
            if (i < _treeListeners.Count && _treeListeners[i] != l) i--;
        }
    }

    internal void OnParentChanged(SceneObject obj)
    {
        Tell(obj, static (l, o) => l.ParentChanged(o));
        if (obj.Transform.Parent == null)
        {
            // Moving a root to no parent again must not list it twice, or finders would visit its
            // tree twice.
            if (!_roots.Contains(obj)) _roots.Add(obj);
        }
        else _roots.Remove(obj);

        // A new parent can switch the subtree on or off; an object switched off this way stops
        // its routines just as if it had been deactivated itself.
        var tree = RentTree(obj);
        foreach (var o in tree)
        {
            if (o.EnabledInTree)
            {
                // Harmless for an object that was active before the move, because Bring leaves
                // active components alone.
                BringAll(o);
                continue;
            }
            var comps = o.ComponentList;
            // The earlier active state is not stored, so it is read from the components: an active
            // stage on an object now switched off means that this move did it. Objects that were
            // off already are left alone.
            bool wasActive = false;
            for (int i = 0; i < comps.Count; i++) wasActive |= comps[i].Stage.IsActive();
            if (!wasActive) continue;
            _engine.Routines.StopAllOn(o);
            DeactivateAll(o);
        }
        ReturnTree(tree);
    }

    // ---- frame passes ----

    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components queued by these calls wait for the next pass.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        try
        {
            foreach (var c in _startBatch)
            {
                // one switched off meanwhile is back to Created and is queued again when switched on
                if (c.Stage != ComponentStage.Activated || !c.IsEnabledInTree) continue;
                // Set before the hook, and also the guard against double entries: a component
                // switched off and on again before this pass is queued twice, but the second entry
                // is no longer Activated and is skipped.
                c.Stage = ComponentStage.Running;
                Safe(c, static x => x.OnFirstFrame());
            }
        }
        finally { _startBatch.Clear(); }
    }

    internal void RunPhysicsStep() => _physics.Run(this, static c => c.OnPhysicsStep());
    internal void RunFrame() => _frame.Run(this, static c => c.OnFrame());
    internal void RunAfterFrame() => _after.Run(this, static c => c.OnAfterFrame());

    /// <summary>
    /// A component that waits for OnFirstFrame is already in the frame lists, but this test keeps
    /// frame and physics calls from it until RunStarts has handled it.
    /// </summary>
    internal bool ReadyForCalls(Component c) => c.Stage == ComponentStage.Running && c.Enabled;

    // ---- destruction ----

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0)
        {
            // With the clock at 10 and a delay of 2.5 the object is due at 12.5. It is not marked
            // as dying until then, and several entries may exist for it; those that come due after
            // its destruction do nothing.
            _timedDestroys.Add((obj, _engine.Clock.Time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        // The mark makes repeated requests return early, so the object is queued once. It keeps
        // existing until ProcessDestroyQueue runs.
        obj.MarkDying();
        _destroyObjects.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    internal void ProcessTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        var now = _engine.Clock.Time;
        // Walking backwards lets RemoveAt drop an entry without shifting those still to be
        // checked.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].at > now) continue;
            var o = _timedDestroys[i].obj;
            _timedDestroys.RemoveAt(i);
            // This only queues the object; its hooks run when ProcessDestroyQueue is called.
            Destroy(o, 0);
        }
    }

    /// <summary>Rounds of destruction per frame; destroy calls that keep asking for more wait for the next frame.</summary>
    internal const int MaxDestroyRounds = 16;

    /// <summary>End of frame: destroys what was asked for during the frame.</summary>
    internal void ProcessDestroyQueue()
    {
        int rounds = 0;
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // The count is compared before it is raised, so 16 full rounds run and the seventeenth
            // pass logs and stops. Whatever is left stays queued.
            if (rounds++ == MaxDestroyRounds)
            {
                // Destroy hooks that keep destroying more: carry on next frame rather than hang here.
                _engine.Log.Warning($"Destruction gave up after {MaxDestroyRounds} rounds this frame: " +
                    $"{_destroyObjects.Count} object(s) and {_destroyComponents.Count} component(s) wait for the next frame " +
                    $"({Sample()}).");
                break;
            }
            if (_destroyComponents.Count > 0)
            {
                // The queue is emptied before the hooks run, so requests they make gather there
                // and are handled later in this round or in the next one.
                _destroyComponentsBatch.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                foreach (var c in _destroyComponentsBatch) DestroyComponentNow(c);
                _destroyComponentsBatch.Clear();
            }
            if (_destroyObjects.Count > 0)
            {
                _destroyObjectsBatch.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                foreach (var o in _destroyObjectsBatch) DestroyNow(o);
                _destroyObjectsBatch.Clear();
            }
        }
        // Destroyed components were only struck from the membership sets; here their entries leave
        // the lists.
        _frame.Compact(); _physics.Compact(); _after.Compact();
    }

    private string Sample()
    {
        var names = _destroyObjects.Select(o => o.Name).Concat(_destroyComponents.Select(c => c.ToString())).ToList();
        return string.Join(", ", names.Take(5)) + (names.Count > 5 ? ", …" : "");
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        // Switching off first gives an active component its OnDeactivated before its OnDestroyed.
        Deactivate(c);
        _engine.Routines.StopAll(c);
        _engine.Scheduler.Cancel(c, null);
        // WasCreated is true for the Destroyed stage as well, so it has to be read before the
        // marking. A component that never got OnCreated gets no OnDestroyed either.
        bool created = c.Stage.WasCreated();
        c.MarkDestroyed();
        if (created) Safe(c, static x => x.OnDestroyed());
        Unregister(c);
        c.Object.RemoveComponentInternal(c);
    }

    /// <summary>Destroys an object tree immediately (scene unload and end-of-frame work).</summary>
    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var tree = RentTree(root);
        // The whole tree is switched off in a pass of its own, so components further down have had
        // OnDeactivated before the first OnDestroyed runs.
        foreach (var o in tree)
        {
            _engine.Routines.StopAllOn(o);
            DeactivateAll(o);
        }
        foreach (var o in tree)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // An OnDestroyed hook may have led to the destruction of a component later in this
                // walk, which must not be told twice.
                if (c.IsDestroyed) continue;
                _engine.Scheduler.Cancel(c, null);
                bool created = c.Stage.WasCreated();
                c.MarkDestroyed();
                if (created) Safe(c, static x => x.OnDestroyed());
                Unregister(c);
            }
            o.MarkDestroyed();
        }
        ReturnTree(tree);
        // The root is unlinked only after the hooks, so OnDestroyed can still look up its parent.
        // Descendants stay linked to the root and go with it.
        if (root.Transform.Parent == null) _roots.Remove(root);
        root.Transform.DetachFromParentSilently();
    }

    /// <summary>Destroys every root not kept across loads, at once.</summary>
    internal void UnloadScene()
    {
        // Walks a copy because DestroyNow removes entries from the root list. Only the flag of the
        // root counts: a kept object below an unkept root is destroyed with it.
        foreach (var r in _roots.ToArray())
            if (!r.KeptAcrossLoads) DestroyNow(r);
        // Timers of surviving objects keep running; only entries for destroyed objects are
        // dropped.
        _timedDestroys.RemoveAll(t => t.obj.IsDestroyed);
        _startQueue.RemoveAll(c => c.IsDestroyed);
        _frame.Compact(); _physics.Compact(); _after.Compact();
    }

    // ---- finding ----

    /// <summary>Every live object, depth-first from the roots.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        // The iterator is lazy and the caller's code runs between two objects, so it walks a copy
        // of the roots that may change meanwhile.
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                if (!o.IsDestroyed && (includeInactive || o.EnabledInTree)) yield return o;
    }

    // The finders below walk the trees directly: they run no hooks, so nothing changes under them,
    // and game code may call them every frame without allocating.

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        // Returns the first match in depth-first order, root by root. T may also be a base class
        // or an interface that a component implements.
        foreach (var r in _roots)
            if (FindComponentIn<T>(r, includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) CollectComponents(r, includeInactive, list);
        return list;
    }

    /// <summary>As <see cref="FindComponents{T}(bool)"/>, into a list the caller keeps (cleared first).</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var r in _roots) CollectComponents(r, includeInactive, into);
    }

    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var r in _roots)
            if (FindObjectIn(r, includeInactive, name, byTag: false) is { } found) return found;
        return null;
    }

    public SceneObject? FindTagged(string tag, bool includeInactive = false)
    {
        foreach (var r in _roots)
            if (FindObjectIn(r, includeInactive, tag, byTag: true) is { } found) return found;
        return null;
    }

    public List<SceneObject> FindAllTagged(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectWithTag(r, includeInactive, tag, list);
        return list;
    }

    /// <summary>As <see cref="FindAllTagged(string, bool)"/>, into a list the caller keeps (cleared first).</summary>
    public void FindAllTaggedInto(string tag, List<SceneObject> into, bool includeInactive = false)
    {
        into.Clear();
        foreach (var r in _roots) CollectWithTag(r, includeInactive, tag, into);
    }

    // An inactive object hides its whole subtree unless inactive objects are included.
    private static bool Visible(SceneObject o, bool includeInactive) => !o.IsDestroyed && (includeInactive || o.EnabledSelf);

    private static T? FindComponentIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        // Testing each object's own flag on the way down is enough, because the walk never goes
        // below a hidden object.
        if (!Visible(o, includeInactive)) return null;
        var comps = o.ComponentList;
        // The component's own Enabled flag is not tested, so a disabled component on an active
        // object is found too.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) return t;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FindComponentIn<T>(children[i].Owner, includeInactive) is { } found) return found;
        return null;
    }

    private static void CollectComponents<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (!Visible(o, includeInactive)) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) into.Add(t);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectComponents(children[i].Owner, includeInactive, into);
    }

    private static SceneObject? FindObjectIn(SceneObject o, bool includeInactive, string key, bool byTag)
    {
        if (!Visible(o, includeInactive)) return null;
        // The object itself is compared before its children, so a parent wins over a descendant
        // with the same name or tag.
        if ((byTag ? o.Tag : o.Name) == key) return o;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FindObjectIn(children[i].Owner, includeInactive, key, byTag) is { } found) return found;
        return null;
    }

    private static void CollectWithTag(SceneObject o, bool includeInactive, string tag, List<SceneObject> into)
    {
        if (!Visible(o, includeInactive)) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectWithTag(children[i].Owner, includeInactive, tag, into);
    }

    /// <summary>
    /// Handing the state over as an argument lets callers pass a static lambda, which needs no
    /// closure allocated per call.
    /// </summary>
    internal void Safe<TState>(Component c, TState state, Action<Component, TState> hook)
    {
        try { hook(c, state); }
        catch (Exception e) { _engine.Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    internal void Safe(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { _engine.Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>A frame list with queued adds and removes, safe to change while it runs.</summary>
    private sealed class CallList
    {
        private readonly List<Component> _items = new();
        private readonly List<Component> _pendingAdd = new();
        /// <summary>
        /// Decides who belongs to the list. The items may still hold removed components until
        /// Compact runs.
        /// </summary>
        private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
        private bool _running, _needsCompact;

        public void Add(Component c)
        {
            if (!_members.Add(c)) return;
            // A component added during a pass waits for the next one, so the pass does not grow
            // while it runs.
            if (_running) _pendingAdd.Add(c); else _items.Add(c);
        }

        public void Remove(Component c)
        {
            // The entry itself stays, so indexes do not shift under a running pass; a destroyed
            // component is passed over by ReadyForCalls.
            if (_members.Remove(c)) _needsCompact = true;
        }

        public void Run(ObjectRegistry reg, Action<Component> call)
        {
            _running = true;
            try
            {
                var items = _items;
                for (int i = 0; i < items.Count; i++)
                {
                    var c = items[i];
                    if (!reg.ReadyForCalls(c)) continue;
                    reg.Safe(c, call);
                }
            }
            finally
            {
                _running = false;
                if (_pendingAdd.Count > 0) { _items.AddRange(_pendingAdd); _pendingAdd.Clear(); }
            }
        }

        public void Compact()
        {
            // Compacting moves entries, which would make a running pass skip some, so it waits for
            // a later call.
            if (!_needsCompact || _running) return;
            int kept = 0;
            // Kept entries slide forward in place and in order: if B has left A, B, C, D, then C
            // and D move to slots 1 and 2, and the last slot is cut off.
            for (int i = 0; i < _items.Count; i++)
                if (_members.Contains(_items[i])) _items[kept++] = _items[i];
            _items.RemoveRange(kept, _items.Count - kept);
            _needsCompact = false;
        }
    }
}
