/*
 * Wakes, disables and destroys game objects and components, and keeps the engine's object and
 * update lists in step with them. New objects enter through RegisterObject and their components
 * through AttachComponent, which activates at once unless a Build is running. Activation changes
 * walk the object tree and end in ActivateComponent or DisableComponent, where the awoken, live
 * and startQueued flags keep callbacks from running twice. Destroy only queues; CommitDestroys
 * later runs the callbacks and marks the objects, and Compact then drops them from the lists.
 * Callbacks can change these lists, so loops that run them use snapshots or indexes.
 */
namespace Stormcover.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Static, so engines share it; the lock in OverridesOf covers engines that run on different
    /// threads.
    /// </summary>
    private static readonly Dictionary<Type, (bool Update, bool Late)> Overrides = new();

    /// <summary>
    /// Reflection runs once per type. A type that overrides only LateUpdate yields (false, true),
    /// so AttachComponent puts it in _lateUpdaters and the frame spends no Update call on it.
    /// </summary>
    private static (bool Update, bool Late) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(t, out var o))
            {
                const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
                bool u = t.GetMethod("Update", f, Type.EmptyTypes)?.DeclaringType != typeof(Component);
                bool l = t.GetMethod("LateUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Component);
                Overrides[t] = o = (u, l);
            }
            return o;
        }
    }

    /// <summary>
    /// Runs from the GameObject constructor, before any component exists, so the deferred flag is
    /// already set when a builder adds the first one.
    /// </summary>
    internal void RegisterObject(GameObject go)
    {
        _objects.Add(go);
        if (_buildDepth > 0)
        {
            go.deferred = true;
            _deferred.Add(go);
        }
    }

    /// <summary>
    /// The back reference and list entries must be in place before activation, because Awake can
    /// run inside this call and may look up its object or siblings.
    /// </summary>
    internal void AttachComponent(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{go.name}'.");
        c.gameObject = go;
        c.creationIndex = ++_creationCounter;
        go.components.Add(c);
        _components.Add(c);
        var (u, l) = OverridesOf(c.GetType());
        if (u) _updaters.Add(c);
        if (l) _lateUpdaters.Add(c);
        if (!go.deferred && go.activeInHierarchy) ActivateComponent(c);
    }

    /// <summary>
    /// Runs a builder with activation held back, then wakes everything it made in creation order,
    /// so builders can set fields after AddComponent before any Awake sees them.
    /// </summary>
    public void Build(Action builder)
    {
        _current = this;
        // A nested Build returns early below and leaves its objects in the list, so the outermost
        // call wakes them together with its own.
        int mark = _deferred.Count;
        _buildDepth++;
        try
        {
            builder();
        }
        catch (Exception e)
        {
            string line = $"Building scene '{Scenes.ActiveScene.name}' failed: {e.GetType().Name}: {e.Message}";
            Log.Write(LogLevel.Error, line);
            ReportedException(line);
            // Without rethrow, control goes on and the objects made before the failure are still
            // woken.
            if (_rethrow) throw;
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth > 0) return;
        var made = _deferred.GetRange(mark, _deferred.Count - mark);
        _deferred.RemoveRange(mark, _deferred.Count - mark);
        // All flags are cleared before anything wakes, since one object's Awake may switch on or
        // add components to another from the same build.
        foreach (var go in made) go.deferred = false;
        foreach (var go in made)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            // The count is read again on each pass, so components that an Awake adds to this
            // object are reached; those already awake are passed over by their flags.
            for (int i = 0; i < go.components.Count; i++) ActivateComponent(go.components[i]);
        }
        ReserveRenderers();
    }

    // Everything a build made, switched on or not, may be drawn at once later (the next wave).
    private void ReserveRenderers()
    {
        // Counts over the whole engine, not just this build, and includes inactive objects.
        int renderers = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed) continue;
            for (int c = 0; c < go.components.Count; c++)
                if (go.components[c] is MeshRenderer) renderers++;
        }
        RenderRegistry.Of(this).Reserve(renderers);
    }

    internal void OnActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go);
    }

    internal void OnParentChanged(GameObject go) { _ = go; }

    /// <summary>
    /// Parents wake before their children. The test is repeated at each level, so a callback that
    /// switches an object off also stops the walk below it.
    /// </summary>
    private void ActivateTree(GameObject go)
    {
        if (go.IsDestroyed || go.deferred || !go.activeInHierarchy) return;
        for (int i = 0; i < go.components.Count; i++) ActivateComponent(go.components[i]);
        var children = go.transform.childList;
        if (children.Count == 0) return;
        // Callbacks may reparent or add children, so the walk uses a copy, of which the first n
        // entries are read.
        var snapshot = Snapshot.Of(children, out int n);
        try
        {
            for (int i = 0; i < n; i++) ActivateTree(snapshot[i].gameObject);
        }
        finally { Snapshot.Return(snapshot); }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that triggers activation again does not run twice.
            // A disabled component still gets Awake, but not OnEnable.
            c.awoken = true;
            try { c.CallAwake(); }
            catch (Exception e) { ReportException(e, c, "Awake"); }
        }
        // Tested again because Awake may have disabled, destroyed or deactivated its own
        // component.
        if (c.enabled && !c.live && !c.IsDestroyed && c.gameObject.activeInHierarchy)
        {
            // Set before OnEnable, so a component that disables itself there still gets its
            // OnDisable.
            c.live = true;
            try { c.CallOnEnable(); }
            catch (Exception e) { ReportException(e, c, "OnEnable"); }
            // Switching off and on before Start runs does not queue it twice. If it is off when
            // the queue is run, Start is skipped and the next activation queues it again.
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                _pendingStart.Add(c);
            }
        }
    }

    private void DeactivateTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) DisableComponent(go.components[i]);
        Routines.StopAllOn(go);
        var children = go.transform.childList;
        if (children.Count == 0) return;
        var snapshot = Snapshot.Of(children, out int n);
        try
        {
            // Every child, not only those still switched on: one that an OnDisable above switched off on
            // the way down has live components that its own (silent) deactivation never reached.
            for (int i = 0; i < n; i++) DeactivateTree(snapshot[i].gameObject);
        }
        finally { Snapshot.Return(snapshot); }
    }

    private void DisableComponent(Component c)
    {
        if (!c.live) return;
        // Cleared first, so a nested deactivation from within OnDisable finds nothing left to do.
        c.live = false;
        try { c.CallOnDisable(); }
        catch (Exception e) { ReportException(e, c, "OnDisable"); }
    }

    /// <summary>
    /// The setter has already stored the new value. Enabling under an inactive object does nothing
    /// yet; ActivateTree picks the component up when the object becomes active.
    /// </summary>
    internal void OnEnabledChanged(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabled)
        {
            if (!c.gameObject.deferred && c.gameObject.activeInHierarchy) ActivateComponent(c);
        }
        else
        {
            DisableComponent(c);
        }
    }

    // Destroying -------------------------------------------------------------------------------

    internal void Destroy(EngineObject? obj, float seconds)
    {
        if (!obj.IsAlive()) return;
        if (seconds > 0f)
        {
            Routines.DestroyLater(obj, seconds);
            return;
        }
        // Zero or negative delays land here. The object stays alive until CommitDestroys, and
        // repeated requests in a frame count once.
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, outside the frame's commit (tools and tests).</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is GameObject go) DestroyObjectNow(go);
        else if (obj is Component c) DestroyComponentNow(c);
    }

    private void CommitDestroys()
    {
        // An OnDestroy may queue further objects. The queue is emptied before the batch runs, so
        // those are kept and destroyed in another pass of the same commit.
        while (_destroyQueue.Count > 0)
        {
            var batch = Snapshot.Of(_destroyQueue, out int n);
            _destroyQueue.Clear();
            try
            {
                for (int i = 0; i < n; i++) DestroyImmediate(batch[i]);
            }
            finally { Snapshot.Return(batch); }
        }
    }

    /// <summary>
    /// OnDisable and OnDestroy both run before anything in the tree is marked, so callbacks can
    /// still find their siblings and children. Detaching is last because activeInHierarchy reads
    /// the parent.
    /// </summary>
    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) DeactivateTree(go);
        CallOnDestroy(go);
        MarkDestroyed(go);
        go.transform.DetachSilently();
    }

    /// <summary>
    /// Children come before their parent, the reverse of waking. Components that never had Awake
    /// get no OnDestroy.
    /// </summary>
    private void CallOnDestroy(GameObject go)
    {
        if (go.transform.childList.Count > 0)
        {
            var children = Snapshot.Of(go.transform.childList, out int n);
            try
            {
                for (int i = 0; i < n; i++) CallOnDestroy(children[i].gameObject);
            }
            finally { Snapshot.Return(children); }
        }
        // An OnDestroy that destroys a sibling at once removes it from the list, hence the copy
        // and the IsDestroyed test.
        var components = Snapshot.Of(go.components, out int m);
        try
        {
            for (int i = 0; i < m; i++)
            {
                var c = components[i];
                if (!c.awoken || c.IsDestroyed) continue;
                try { c.CallOnDestroy(); }
                catch (Exception e) { ReportException(e, c, "OnDestroy"); }
            }
        }
        finally { Snapshot.Return(components); }
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.transform.childList) MarkDestroyed(child.gameObject);
        go.IsDestroyed = true;
        // Needed even after DeactivateTree, which is skipped for a tree that was already inactive.
        Routines.StopAllOn(go);
        Routines.DropFor(go);
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
            c.live = false;
        }
        _anyDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        if (c.awoken)
        {
            try { c.CallOnDestroy(); }
            catch (Exception e) { ReportException(e, c, "OnDestroy"); }
        }
        c.IsDestroyed = true;
        Routines.StopAll(c);
        Routines.DropFor(c);
        // Leaves the object's own list at once, while the engine's lists hold it until Compact.
        c.gameObject.components.Remove(c);
        _anyDestroyed = true;
    }

    /// <summary>Destroys every object that is not marked to survive scene loads.</summary>
    internal void UnloadAllExcept(HashSet<GameObject> persistent)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnload();
        _destroyQueue.Clear();
        // Works on a copy, so objects created by callbacks during the unload are not visited.
        foreach (var go in _objects.ToArray())
        {
            // Children go with their root. The persistent set is therefore consulted for roots
            // only.
            if (go.IsDestroyed || go.transform.parent is not null) continue;
            if (persistent.Contains(go)) continue;
            DestroyObjectNow(go);
        }
        Compact();
    }

    /// <summary>
    /// RemoveAll keeps the remaining order, so updates stay in creation order. The flag spares the
    /// five scans when nothing was destroyed.
    /// </summary>
    private void Compact()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _objects.RemoveAll(static g => g.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    // Finding ----------------------------------------------------------------------------------

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        // The earliest created match wins. Destroyed components remain listed until Compact, so
        // they are tested for here; one from an unfinished build can be returned before its Awake.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.isActiveAndEnabled)) return t;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.isActiveAndEnabled)) list.Add(t);
        return list;
    }
}
