/*
 * Moves components through awake, enable, start, disable and destroy, and keeps the lists that the
 * per-frame walks read. Activation collects a whole tree into a batch, and closing the outermost
 * batch wakes its components and then enables them. Enabling puts a component on its hook lists
 * and in the start queue, and Run skips it until RunStarts has started it. Destroy requests wait
 * in queues until FlushDestroys, while DestroyNow acts at once. Hooks can re-enter this class, so
 * state flags are set before hooks run, and loops that call hooks work on copies or fixed counts.
 */
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>Awake, enable, start, disable and destroy: the rules every component lives by.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _batch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(double At, EngineObject Obj)> _timedDestroys = new();
    private int _batchDepth;

    public readonly HookList UpdateList = new(HookMask.Update);
    public readonly HookList LateUpdateList = new(HookMask.LateUpdate);
    public readonly HookList FixedUpdateList = new(HookMask.FixedUpdate);
    public readonly HookList AppEventList = new(HookMask.OnApplicationPause | HookMask.OnApplicationFocus | HookMask.OnApplicationQuit);

    public Lifecycle(Runtime rt) => _rt = rt;

    // ---- batches: a tree is inserted whole before any of its hooks runs ----

    public void BeginBatch() => _batchDepth++;

    /// <summary>
    /// Only the outermost call does the work; inner ones just lower the depth. The batch is copied
    /// and cleared first because an Awake hook may add components or activate objects, which opens
    /// and closes a batch of its own on the same list.
    /// </summary>
    public void EndBatch()
    {
        if (--_batchDepth > 0 || _batch.Count == 0) return;
        var items = _batch.ToArray();
        _batch.Clear();
        foreach (var c in items)
        {
            // An earlier Awake in this batch may have destroyed or deactivated this one. If
            // skipped, it stays unawoken and is batched again when its object is next activated.
            // Awoken keeps Awake to one call across reactivations.
            if (c.Destroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            c.Awoken = true;
            Call(c, HookMask.Awake);
        }
        // A second pass, so the batch's Awake calls have finished before its first OnEnable, and
        // an OnEnable can rely on what its neighbours set up in Awake.
        foreach (var c in items) RefreshComponent(c);
    }

    public void AddComponent(GameObject go, Component c)
    {
        if (go.Destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {go.Name}");
        c.Attach(go);
        go.ComponentList.Add(c);
        // On a prototype or inactive object the component is only attached. Activate later finds
        // it in ComponentList and runs its hooks then.
        if (go.IsPrototype || !go.ActiveInHierarchyFlag) return;
        BeginBatch();
        _batch.Add(c);
        EndBatch();
    }

    /// <summary>Brings the active-in-hierarchy flags of a subtree up to date and runs the hooks that follow.</summary>
    public void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        // Active means switched on itself and under an active parent. A child switched on beneath
        // an inactive parent gives false, equal to its current flag, so nothing happens until the
        // parent is activated and Activate reaches the child.
        bool shouldBe = go.ActiveSelfFlag && !go.Destroyed && (parent is null || parent.GameObject.ActiveInHierarchyFlag);
        if (shouldBe == go.ActiveInHierarchyFlag) return;
        if (shouldBe)
        {
            BeginBatch();
            Activate(go);
            EndBatch();
        }
        else Deactivate(go);
    }

    /// <summary>
    /// Stops at an object that is switched off itself, leaving its subtree inactive. No hooks run
    /// during this walk, so the component and child lists can be read without copying.
    /// </summary>
    private void Activate(GameObject go)
    {
        if (!go.ActiveSelfFlag || go.ActiveInHierarchyFlag) return;
        go.ActiveInHierarchyFlag = true;
        _batch.AddRange(go.ComponentList);
        foreach (var child in go.Transform.ChildList) Activate(child.GameObject);
    }

    private void Deactivate(GameObject go)
    {
        if (!go.ActiveInHierarchyFlag) return;
        // Cleared before the hooks, so that OnDisable sees the object as inactive and a nested
        // Deactivate returns at once.
        go.ActiveInHierarchyFlag = false;
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.Live) Disable(c);
            // Routines stop here even for components that weren't live. Merely disabling a
            // component through RefreshComponent does not stop them.
            _rt.Routines.StopAll(c);
        }
        foreach (var child in go.Transform.ChildList.ToArray()) Deactivate(child.GameObject);
    }

    /// <summary>Enables or disables one component to match its flag and its object's state.</summary>
    public void RefreshComponent(Component c)
    {
        if (c.Destroyed || c is Transform) return;
        bool shouldRun = c.Enabled && c.Awoken && c.GameObject.ActiveInHierarchyFlag;
        if (shouldRun && !c.Live) Enable(c);
        else if (!shouldRun && c.Live) Disable(c);
    }

    private void Enable(Component c)
    {
        // Set before OnEnable runs, so a hook that leads back to RefreshComponent cannot enable
        // the component twice, and one that disables it again is undone in full.
        c.Live = true;
        var h = c.Hooks;
        if ((h & HookMask.Update) != 0) UpdateList.Add(c);
        if ((h & HookMask.LateUpdate) != 0) LateUpdateList.Add(c);
        if ((h & HookMask.FixedUpdate) != 0) FixedUpdateList.Add(c);
        if ((h & (HookMask.OnApplicationPause | HookMask.OnApplicationFocus | HookMask.OnApplicationQuit)) != 0) AppEventList.Add(c);
        // StartQueued prevents a second entry when a component is switched off and on again before
        // its Start; Started keeps Start to once in its life.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        Call(c, HookMask.OnEnable);
    }

    private void Disable(Component c)
    {
        c.Live = false;
        UpdateList.Remove(c);
        LateUpdateList.Remove(c);
        FixedUpdateList.Remove(c);
        AppEventList.Remove(c);
        Call(c, HookMask.OnDisable);
    }

    /// <summary>Start for everything activated before this frame; only then do its per-frame hooks run.</summary>
    public void RunStarts()
    {
        // The count is fixed up front: components enabled by a Start hook join the end of the
        // queue and wait for the next call. With 3 queued and 2 added meanwhile, the first 3 are
        // handled and removed and the 2 stay.
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            // Cleared even when the component is then skipped, so one that is disabled now can be
            // queued again by its next Enable.
            c.StartQueued = false;
            if (c.Destroyed || !c.Live || c.Started) continue;
            c.Started = true;
            Call(c, HookMask.Start);
        }
        _startQueue.RemoveRange(0, n);
    }

    // ---- destroy ----

    public void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj.Destroyed) return;
        if (delay > 0)
        {
            // Stored as an absolute game time: a delay of 2.5 at time 10 falls due in the first
            // flush at 12.5 or later.
            _timedDestroys.Add((_rt.Time.TimeAsDouble + delay, obj));
            return;
        }
        switch (obj)
        {
            case GameObject go when !go.PendingDestroy:
                go.PendingDestroy = true;
                _destroyQueue.Add(go);
                break;
            case Transform t:
                Debug.LogError($"{t.Name}: a Transform cannot be destroyed; destroy its object instead");
                break;
            // Components have no pending flag, so one may be queued twice; DestroyComponentNow
            // ignores the second entry.
            case Component c:
                _componentDestroyQueue.Add(c);
                break;
        }
    }

    public void FlushDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = _rt.Time.TimeAsDouble;
            for (int i = 0; i < _timedDestroys.Count; i++)
            {
                if (_timedDestroys[i].At > now) continue;
                // A zero delay moves the object to the ordinary queues, so it is destroyed in this
                // same flush. An object destroyed in the meantime is dropped.
                QueueDestroy(_timedDestroys[i].Obj, 0);
                _timedDestroys.RemoveAt(i--);
            }
        }
        // Hooks may destroy more; bound the rounds so a destroy loop cannot hang the frame.
        for (int round = 0; round < 64 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); round++)
        {
            // Both queues are copied and cleared so that requests made by hooks land in the next
            // round. Whatever remains after 64 rounds stays queued for the next flush.
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var gos = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in gos) DestroyObjectNow(go);
        }
    }

    public void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyObjectNow(go); break;
            case Transform t: Debug.LogError($"{t.Name}: a Transform cannot be destroyed; destroy its object instead"); break;
            case Component c: DestroyComponentNow(c); break;
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.Destroyed) return;
        // Set first, so that a hook asking to destroy this object again does not queue it.
        go.PendingDestroy = true;
        if (!go.IsPrototype && go.ActiveInHierarchyFlag) Deactivate(go);
        // The order matters: OnDisable runs, then OnDestroy, across the whole tree while it is
        // still linked and not marked destroyed. Marking it earlier would make its objects compare
        // equal to null inside their own hooks.
        CallDestroyHooks(go);
        var parent = go.Transform.Parent;
        // Only the top object is unlinked; its descendants stay attached to it and are marked
        // along with it.
        if (parent is not null) parent.ChildList.Remove(go.Transform);
        else go.SceneRef?.RemoveRoot(go);
        MarkDestroyed(go);
    }

    private void CallDestroyHooks(GameObject go)
    {
        // OnDestroy goes only to components that were awoken, so one on an object that was never
        // active gets neither Awake nor OnDestroy.
        foreach (var c in go.ComponentList.ToArray())
            if (c.Awoken && !c.Destroyed) Call(c, HookMask.OnDestroy);
        foreach (var child in go.Transform.ChildList.ToArray()) CallDestroyHooks(child.GameObject);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
        foreach (var c in go.ComponentList)
        {
            // Repeats the clean-up of Disable without calling OnDisable, which catches anything a
            // destroy hook switched back on. Removing a component from a list it isn't on does
            // nothing.
            _rt.Routines.StopAll(c);
            c.Live = false;
            UpdateList.Remove(c);
            LateUpdateList.Remove(c);
            FixedUpdateList.Remove(c);
            AppEventList.Remove(c);
            c.Destroyed = true;
        }
        go.Destroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        var go = c.GameObject;
        if (c.Live) Disable(c);
        _rt.Routines.StopAll(c);
        if (c.Awoken) Call(c, HookMask.OnDestroy);
        c.Destroyed = true;
        // Taken out only after its hooks, so OnDisable and OnDestroy still find the component on
        // its object.
        go.ComponentList.Remove(c);
    }

    // ---- calling hooks ----

    public void Call(Component c, HookMask hook)
    {
        if ((c.Hooks & hook) == 0) return;
        try
        {
            switch (hook)
            {
                case HookMask.Awake: c.InvokeAwake(); break;
                case HookMask.OnEnable: c.InvokeOnEnable(); break;
                case HookMask.Start: c.InvokeStart(); break;
                case HookMask.Update: c.InvokeUpdate(); break;
                case HookMask.LateUpdate: c.InvokeLateUpdate(); break;
                case HookMask.FixedUpdate: c.InvokeFixedUpdate(); break;
                case HookMask.OnDisable: c.InvokeOnDisable(); break;
                case HookMask.OnDestroy: c.InvokeOnDestroy(); break;
                case HookMask.OnApplicationQuit: c.InvokeOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            _rt.ReportHookException(e, c, hook);
        }
    }

    /// <summary>Walks one per-frame hook list over its snapshot.</summary>
    public void Run(HookList list, HookMask hook)
    {
        list.Apply();
        // Adds and removes reach the list only in Apply, so indexes hold during the walk. At gives
        // null for a component that left since, and the Started test holds back one whose Start is
        // still to come.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list.At(i);
            if (c is null || !c.Started || !c.Live) continue;
            Call(c, hook);
        }
    }

    public void BroadcastApp(HookMask hook, bool value)
    {
        AppEventList.Apply();
        int n = AppEventList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = AppEventList.At(i);
            // The list is shared by three hooks, so being on it doesn't show which one the type
            // overrides; its own mask decides. Unlike Run, this doesn't wait for Start.
            if (c is null || !c.Live || (c.Hooks & hook) == 0) continue;
            try
            {
                if (hook == HookMask.OnApplicationPause) c.InvokeOnApplicationPause(value);
                else if (hook == HookMask.OnApplicationFocus) c.InvokeOnApplicationFocus(value);
                else c.InvokeOnApplicationQuit();
            }
            catch (Exception e) { _rt.ReportHookException(e, c, hook); }
        }
    }
}
