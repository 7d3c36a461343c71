/*
 * Drives objects and their components from registration to destruction. Activation runs Awake and
 * OnEnable and queues the component; RunStarts later calls Start and enters it in the update
 * lists, which RunList walks in each phase of the frame. Flags on each component record which
 * steps have run, so repeated activation does not repeat Awake or Start. Destruction is normally
 * queued and applied near the end of the frame by ApplyDestroys, while scene unload and quit tear
 * objects down directly. Destroyed entries stay in the lists as holes until a compaction, so code
 * that walks them must check the flags.
 */
using Shiftbot.Engine.Physics;

namespace Shiftbot.Engine.Core;

/// <summary>
/// The live objects of the loaded scenes and the per-frame callback lists. Internal: game code
/// reaches it through GameObject, Component and SceneManager.
/// </summary>
[ResetOnAppStart]
static class World
{
    /// <summary>
    /// Kept in registration order, which decides which match the look-ups return first.
    /// </summary>
    internal static readonly List<GameObject> Objects = new(4096);
    static readonly List<Component> StartQueue = new(256);
    static readonly List<Component> UpdateList = new(4096);
    static readonly List<Component> LateUpdateList = new(256);
    static readonly List<Component> FixedUpdateList = new(256);
    static int _updateHoles, _lateHoles, _fixedHoles, _objectHoles;

    // made with the type, not at the first compaction or first destroy of a fight (a lambda's delegate is made at its first use)
    static readonly Predicate<Component> ComponentGone = static c => c._destroyed;
    static readonly Predicate<GameObject> ObjectGone = static o => o._destroyed;
    static readonly Action<Component> CallAwake = static x => x.Awake(), CallOnEnable = static x => x.OnEnable(),
        CallOnDisable = static x => x.OnDisable(), CallStart = static x => x.Start(), RunOnDestroy = static x => x.OnDestroy(),
        CallOnApplicationQuit = static x => x.OnApplicationQuit();

    static readonly List<EngineObject> DestroyQueue = new(64);
    static readonly List<(EngineObject obj, double due)> DelayedDestroys = new(64);

    // Objects created while a scene is built or a copy is made wait here until the batch is complete,
    // so their components see every field set before Awake runs.
    static int _deferDepth;
    static readonly List<GameObject> Pending = new(256);
    internal static bool Deferring => _deferDepth > 0;

    /// <summary>
    /// While set, new objects join this scene instead of the active one.
    /// </summary>
    internal static Scene? BuildingScene;

    internal static void ResetStatics()
    {
        // Only empties the lists: no OnDisable or OnDestroy runs for what was in them.
        Objects.Clear(); StartQueue.Clear(); UpdateList.Clear(); LateUpdateList.Clear(); FixedUpdateList.Clear();
        _updateHoles = _lateHoles = _fixedHoles = _objectHoles = 0;
        DestroyQueue.Clear(); DelayedDestroys.Clear();
        _deferDepth = 0; Pending.Clear(); BuildingScene = null;
    }

    // ---------------------------------------------------------------- registration

    internal static void Register(GameObject go)
    {
        go._scene = BuildingScene ?? SceneManager.ActiveSceneOrNull;
        go._registered = true;
        Objects.Add(go);
        // In a batch the object stays inactive and pending, so its components wait for EndDefer.
        // Outside one it is active at once, and components added afterwards get their callbacks
        // immediately.
        if (_deferDepth > 0) { go._pending = true; Pending.Add(go); }
        else go._activeInHierarchy = true; // a new root with only its transform: nothing to call yet
    }

    internal static void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        // Components skipped here are picked up by SetHierarchyActive when the object is
        // activated.
        if (!go._activeInHierarchy || go._pending) return;
        ActivateComponent(c);
    }

    internal static void OnParentChanged(GameObject go, Transform? oldParent)
    {
        var p = go.transform._parent;
        // An object moved under a parent takes that parent's scene with its whole subtree; one
        // that becomes a root keeps the scene it had.
        if (p != null) SetSceneRecursive(go, p.gameObject._scene);
        if (go._destroyed || IsPending(go)) return;
        bool shouldBe = go.activeSelf && go.ParentActive;
        // Moving between two active parents changes nothing here, so no callbacks run.
        if (shouldBe != go._activeInHierarchy) SetHierarchyActive(go, shouldBe);
    }

    static bool IsPending(GameObject go) => go._pending;

    internal static void SetSceneRecursive(GameObject go, Scene? s)
    {
        go._scene = s;
        foreach (var ch in go.transform._children) SetSceneRecursive(ch.gameObject, s);
    }

    internal static void BeginDefer() => _deferDepth++;

    /// <summary>Ends a build batch: activates every finished object that is active in the hierarchy.</summary>
    internal static void EndDefer()
    {
        // Batches nest, and only the outermost end activates anything.
        if (--_deferDepth > 0) return;
        _deferDepth = 0;
        // Copied and cleared before any callback runs, because an Awake may open a new batch that
        // fills Pending again.
        var batch = Pending.ToArray();
        Pending.Clear();
        var roots = new List<GameObject>(batch.Length);
        foreach (var go in batch)
        {
            var parent = go.transform._parent;
            // Needs the pending flags still set. If A and its child B are both in the batch, only
            // A is a root, and B is reached through A's activation.
            if (parent == null || !parent.gameObject._pending) roots.Add(go); // others activate with their root
        }
        // Cleared for the whole batch before the first callback, since activity changes on a
        // pending object are ignored.
        foreach (var go in batch) go._pending = false;
        // State is checked again for each root, as callbacks of an earlier one may have destroyed
        // or hidden it.
        foreach (var go in roots)
            if (!go._destroyed && go.activeSelf && go.ParentActive) SetHierarchyActive(go, true);
    }

    // ---------------------------------------------------------------- activation

    internal static void OnActiveSelfChanged(GameObject go)
    {
        // EndDefer reads activeSelf when the batch closes, so a change made before that needs no
        // action now.
        if (IsPending(go)) return;
        bool shouldBe = go.activeSelf && go.ParentActive;
        if (shouldBe != go._activeInHierarchy) SetHierarchyActive(go, shouldBe);
    }

    static void SetHierarchyActive(GameObject go, bool active)
    {
        if (go._destroyed) return;
        if (active)
        {
            if (go._activeInHierarchy) return;
            // Set before the callbacks so that they already see the object as active. An object's
            // components are handled before its children.
            go._activeInHierarchy = true;
            var comps = go._components;
            // Count is read on each pass because a callback may add components. One already
            // activated by OnComponentAdded is met again here, and its flags make the second visit
            // do nothing.
            for (int i = 0; i < comps.Count; i++)
            {
                if (!go._activeInHierarchy) return; // a callback hid the object again
                ActivateComponent(comps[i]);
            }
            var ch = go.transform._children;
            for (int i = 0; i < ch.Count; i++)
            {
                var c = ch[i].gameObject;
                // A child switched off itself stays inactive with its subtree, and the rest stop
                // if a callback hid this object.
                if (c.activeSelf && go._activeInHierarchy) SetHierarchyActive(c, true);
            }
        }
        else
        {
            if (!go._activeInHierarchy) return;
            // Cleared before OnDisable runs, so TryEnable refuses to enable a component from
            // inside those callbacks.
            go._activeInHierarchy = false;
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++) DeactivateComponent(comps[i], true);
            var ch = go.transform._children;
            for (int i = 0; i < ch.Count; i++) SetHierarchyActive(ch[i].gameObject, false);
        }
    }

    /// <summary>
    /// Runs <c>Awake</c> now for the components of an inactive hierarchy that have not had it, so that a copy
    /// kept hidden for later (a pool's) is set up with the scene and its first activation only enables it.
    /// </summary>
    internal static void Awaken(GameObject go)
    {
        if (go._destroyed || IsPending(go)) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The flag is shared with ActivateComponent, so a later activation goes straight to
            // OnEnable. Children are visited whether or not they are switched on.
            if (c._destroyed || c._awoken || c is Transform) continue;
            c._awoken = true;
            Safe(c, CallAwake, "Awake");
        }
        var ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++) Awaken(ch[i].gameObject);
    }

    static void ActivateComponent(Component c)
    {
        if (c._destroyed || c is Transform) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Safe(c, CallAwake, "Awake");
            // Awake may have hidden the object or destroyed the component; OnEnable must not
            // follow then.
            if (!c.gameObject._activeInHierarchy || c._destroyed) return;
        }
        // A disabled component on an active object still gets Awake, but not OnEnable.
        if (c.EnabledFlag) EnableComponent(c);
    }

    static void EnableComponent(Component c)
    {
        // _enableCalled means OnEnable has run without its OnDisable, which keeps the two calls
        // paired.
        if (c._enableCalled) return;
        c._enableCalled = true;
        Safe(c, CallOnEnable, "OnEnable");
        // Checked after OnEnable because the component may have disabled itself there. Enabling,
        // disabling and enabling again before RunStarts leaves one queue entry, since _startQueued
        // stays set.
        if (!c._started && !c._startQueued && c._enableCalled)
        {
            c._startQueued = true;
            StartQueue.Add(c);
        }
    }

    static void DeactivateComponent(Component c, bool stopRoutines)
    {
        if (c is Transform) return;
        // Routines stop even for a component that was not enabled. Passing false lets them outlive
        // a disable.
        if (stopRoutines) Coroutines.StopAll(c);
        if (c._enableCalled)
        {
            c._enableCalled = false;
            Safe(c, CallOnDisable, "OnDisable");
        }
    }

    internal static void TryEnable(Component c)
    {
        if (!c.gameObject._activeInHierarchy || IsPending(c.gameObject)) return;
        // Goes through ActivateComponent so that Awake comes before OnEnable.
        if (!c._awoken) { ActivateComponent(c); return; }
        EnableComponent(c);
    }

    internal static void TryDisable(Component c, bool stopRoutines) => DeactivateComponent(c, stopRoutines);

    // ---------------------------------------------------------------- the frame's phases

    internal static void RunStarts()
    {
        // Starts queued by other Starts run in this same phase.
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            // Cleared before the checks, so a component skipped because it is inactive can be
            // queued again the next time it is enabled.
            c._startQueued = false;
            if (c._destroyed || c._started || !c.isActiveAndEnabled) continue;
            c._started = true;
            if (c._mask.Has(CallbackFlags.Start)) Safe(c, CallStart, "Start");
            // The update lists are filled only here, so no update callback comes before Start. A
            // component is entered once and stays while disabled, and the mask keeps it out of
            // lists whose callback it lacks.
            if (!c._inUpdateLists && !c._destroyed)
            {
                c._inUpdateLists = true;
                if (c._mask.Has(CallbackFlags.Update)) UpdateList.Add(c);
                if (c._mask.Has(CallbackFlags.LateUpdate)) LateUpdateList.Add(c);
                if (c._mask.Has(CallbackFlags.FixedUpdate)) FixedUpdateList.Add(c);
            }
        }
        StartQueue.Clear();
    }

    internal static void RunUpdates() => RunList(UpdateList, 0, ref _updateHoles);
    internal static void RunLateUpdates() => RunList(LateUpdateList, 1, ref _lateHoles);
    internal static void RunFixedUpdates() => RunList(FixedUpdateList, 2, ref _fixedHoles);

    static void RunList(List<Component> list, int which, ref int holes)
    {
        // The count is fixed at the start, so components entered during the pass wait for the next
        // one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Counts the entry again on each pass until it is removed.
            if (c._destroyed) { holes++; continue; }
            if (!c._enableCalled) continue;
            // Caught per component, so one that throws does not keep the rest of the list from
            // running.
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(c, which == 0 ? "Update" : which == 1 ? "LateUpdate" : "FixedUpdate", e); }
        }
        // Compacts when the count passes both limits. Ten destroyed entries reach 70 after seven
        // passes, which is enough for a list of fewer than 280. It runs after the loop because
        // removal shifts the indexes.
        if (holes > 64 && holes > list.Count / 4)
        {
            list.RemoveAll(ComponentGone);
            holes = 0;
        }
    }

    static void Safe(Component c, Action<Component> call, string what)
    {
        // A callback that throws is logged and counts as done: the flags set before the call stay
        // set.
        try { call(c); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    internal static void ReportException(Component c, string what, Exception e)
        => Log.Error(c.GetType().Name + "." + what + " on '" + (c.gameObject?.name ?? "?") + "' threw " + e);

    // ---------------------------------------------------------------- destruction

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        // A delay of 2 asked for at time 10 falls due at 12. Zero, negative, NaN and infinite
        // delays go to the queue for the next ApplyDestroys. A timed entry does not set
        // _destroyQueued, so an immediate destroy can still overtake it.
        if (delay > 0f && float.IsFinite(delay))
        {
            DelayedDestroys.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void ApplyDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble;
            // Runs backwards so that RemoveAt does not skip entries; those due in the same pass
            // are therefore queued latest-added first.
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = DelayedDestroys[i];
                if (obj._destroyed) { DelayedDestroys.RemoveAt(i); continue; }
                if (due <= now + 1e-9)
                {
                    DelayedDestroys.RemoveAt(i);
                    if (!obj._destroyQueued) { obj._destroyQueued = true; DestroyQueue.Add(obj); }
                }
            }
        }
        // Count is read on each pass, so destroys queued by an OnDestroy are carried out in this
        // same loop.
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
        CompactObjects();
    }

    static void CompactObjects()
    {
        if (_objectHoles == 0) return;
        Objects.RemoveAll(ObjectGone);
        _objectHoles = 0;
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        // Destroying a Transform destroys its whole object, since an object cannot exist without
        // one.
        if (obj is GameObject go) DestroyObject(go, true);
        else if (obj is Transform t) DestroyObject(t.gameObject, true);
        else if (obj is Component c) DestroyComponent(c);
    }

    static void DestroyObject(GameObject go, bool detach)
    {
        if (go._destroyed) return;
        // The order matters: OnDisable, then OnDestroy, then unlinking, then the destroyed flags.
        // Callbacks thus still find the hierarchy in place and this object not yet marked.
        if (go._activeInHierarchy) SetHierarchyActive(go, false);
        CallOnDestroy(go);
        if (detach)
        {
            var p = go.transform._parent;
            p?._children.Remove(go.transform);
            go.transform._parent = null;
        }
        MarkDestroyed(go);
    }

    static void CallOnDestroy(GameObject go)
    {
        var ch = go.transform._children;
        // Children get OnDestroy before their parent, the reverse of activation.
        for (int i = 0; i < ch.Count; i++) CallOnDestroy(ch[i].gameObject);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c._destroyed) continue;
            Coroutines.StopAll(c);
            DelayedCalls.Cancel(c, null);
            // A component that never had Awake gets no OnDestroy.
            if (c._awoken) Safe(c, RunOnDestroy, "OnDestroy");
        }
    }

    static void MarkDestroyed(GameObject go)
    {
        var ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].gameObject);
        foreach (var c in go._components) c._destroyed = true;
        go._destroyed = true;
        go._activeInHierarchy = false;
        // Lets each object count as one hole only. The object stays in Objects until
        // CompactObjects runs.
        if (go._registered)
        {
            go._registered = false;
            _objectHoles++;
        }
    }

    static void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        DeactivateComponent(c, true);
        DelayedCalls.Cancel(c, null);
        if (c._awoken) Safe(c, RunOnDestroy, "OnDestroy");
        // The update lists keep the entry; RunList skips it by this flag until a compaction.
        c._destroyed = true;
        go._components.Remove(c);
    }

    /// <summary>Destroys every object of a scene at once (scene unload).</summary>
    internal static void DestroyScene(Scene s)
    {
        // Roots first, in creation order; each takes its subtree.
        var roots = new List<GameObject>();
        // Collected first, because callbacks during destruction may register objects and changing
        // a list breaks a foreach over it.
        foreach (var go in Objects)
            if (go.transform._parent == null && go._scene == s) roots.Add(go);
        foreach (var r in roots) DestroyObject(r, false);
        // Drops what went with the scene; queued destroys of other objects stay for ApplyDestroys.
        for (int i = DestroyQueue.Count - 1; i >= 0; i--)
            if (DestroyQueue[i]._destroyed) DestroyQueue.RemoveAt(i);
        CompactObjects();
    }

    /// <summary>App quit: every live component hears OnApplicationQuit, then everything is torn down.</summary>
    internal static void Quit()
    {
        // Copies are walked because a quit callback may create or destroy objects and components.
        // The whole snapshot hears the call before any teardown begins.
        var snapshot = Objects.ToArray();
        foreach (var go in snapshot)
        {
            if (go._destroyed) continue;
            foreach (var c in go._components.ToArray())
                if (c is not Transform && c._awoken && !c._destroyed)
                    Safe(c, CallOnApplicationQuit, "OnApplicationQuit");
        }
        foreach (var go in snapshot)
            if (!go._destroyed && go.transform._parent == null) DestroyObject(go, false);
        CompactObjects();
    }

    // ---------------------------------------------------------------- look-ups

    internal static GameObject? FindByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            bool rooted = slash == 0;
            var rest = name;
            // "/Root/Arm" becomes "Root/Arm", first is "Root", and Find gets "Arm". With any slash
            // the first segment must be a root, so "/Arm" does not match a nested Arm.
            if (rooted) { rest = name[1..]; slash = rest.IndexOf('/'); }
            var first = slash < 0 ? rest : rest[..slash];
            foreach (var go in Objects)
            {
                if (!go.activeInHierarchy || go.name != first) continue;
                if (go.transform._parent != null) continue;
                if (slash < 0) return go;
                var t = go.transform.Find(rest[(slash + 1)..]);
                // If the path fails under this root, the search goes on to the next root of the
                // same name.
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in Objects)
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Objects)
            if (go.activeInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        FindAllWithTag(tag, r);
        return r.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, unlike FindObjectsOfType.
    /// </summary>
    internal static void FindAllWithTag(string tag, List<GameObject> into)
    {
        var objects = Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.activeInHierarchy && go.CompareTag(tag)) into.Add(go);
        }
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in Objects)
        {
            if (go._destroyed || !includeInactive && !go.activeInHierarchy) continue;
            // T may be an interface, as the test is on the component's runtime type. Disabled
            // components match too.
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) return t;
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        FindObjectsOfType(r, includeInactive);
        return r.ToArray();
    }

    internal static void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        foreach (var go in Objects)
        {
            if (go._destroyed || !includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) into.Add(t);
        }
    }

    /// <summary>
    /// Includes destroyed objects that have not been compacted away yet.
    /// </summary>
    internal static int ObjectCount => Objects.Count;
}
