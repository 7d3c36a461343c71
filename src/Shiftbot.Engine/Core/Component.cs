using System.Collections;
using System.Reflection;
using Shiftbot.Engine.Physics;

namespace Shiftbot.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The engine calls the virtual
/// callbacks with these semantics (every component relies on them):
/// <list type="number">
/// <item><see cref="Awake"/> runs once, when the object is first active in the hierarchy (at scene load
/// or copy time for an active object; deferred for an inactive one until its first activation).</item>
/// <item><see cref="OnEnable"/> runs each time the object becomes active in the hierarchy and the component
/// is enabled; <see cref="OnDisable"/> the reverse, also before destruction.</item>
/// <item><see cref="Start"/> runs once, before the first <see cref="Update"/>; a component activated during
/// the update phase starts in the next frame.</item>
/// <item>Per frame, in the order of <c>EngineLoop.RunFrame</c> (written out once, with the host's part, in
/// docs/ARCHITECTURE.md, "One frame"): scheduled scene load; main-thread continuations; UI routing (a
/// button's click runs here); the services' tick; audio; <see cref="Start"/>; fixed steps with
/// <see cref="FixedUpdate"/> and physics; <see cref="Update"/>; coroutines; delayed calls;
/// <see cref="LateUpdate"/>; end-of-frame waits; queued destroys; the end-of-frame hooks; then drawing.</item>
/// <item>A coroutine runs synchronously to its first yield. <c>yield return null</c> and a wait of 0 s resume
/// next frame. Waits count scaled time. Deactivating the object stops its coroutines; disabling one
/// component does not.</item>
/// <item>Destroy happens at the end of the frame (or after a delay); a destroyed object equals null.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _enableCalled;   // OnEnable ran and OnDisable has not yet
    internal bool _startQueued;
    internal bool _inUpdateLists;
    internal CallbackMask _mask;

    public GameObject gameObject => _gameObject!;
    public Transform transform => _gameObject!.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => _gameObject?.tag ?? ""; set { if (_gameObject != null) _gameObject.tag = value; } }
    public bool CompareTag(string t) => _gameObject != null && _gameObject.CompareTag(t);

    /// <summary>Enabled components receive updates and OnEnable/OnDisable follow this switch.</summary>
    public virtual bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || _destroyed) return;
            if (value) World.TryEnable(this);
            else World.TryDisable(this, false);
        }
    }

    internal bool EnabledFlag => _enabled;

    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy && !_destroyed;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _mask = CallbackMask.Of(GetType());
    }

    internal void ResetEngineState()
    {
        _gameObject = null;
        _awoken = _started = _enableCalled = _startQueued = _inUpdateLists = false;
        _destroyed = _destroyQueued = false;
        ForgetCopiedCaches();
    }

    /// <summary>A copy starts here: drop whatever the original cached about its own object.</summary>
    internal virtual void ForgetCopiedCaches() { }

    // ---- callbacks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- component look-ups (shortcuts of the game object's) ----
    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => _gameObject?.GetComponents<T>() ?? Array.Empty<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentsInChildren<T>(includeInactive) ?? Array.Empty<T>();

    /// <summary>Calls the method of this name on every component of this object that has one.</summary>
    public bool SendMessage(string methodName, object? arg = null) => _gameObject != null && Messages.Send(_gameObject, methodName, arg);

    // ---- coroutines ----
    /// <summary>Runs the routine to its first yield now; it continues in later frames.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine == null || _gameObject == null || _destroyed) return null;
        if (!_gameObject.activeInHierarchy)
        {
            Log.Warning("Coroutine couldn't be started because the game object '" + _gameObject.name + "' is inactive");
            return null;
        }
        return Coroutines.Start(this, routine);
    }

    /// <summary>Starts the routine method of this name (no parameter, or one matching <paramref name="arg"/>).</summary>
    public Coroutine? StartCoroutine(string methodName, object? arg = null)
    {
        var m = MethodCache.Find(GetType(), methodName, arg != null ? 1 : 0);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error("Coroutine '" + methodName + "' couldn't be started: no such routine on " + GetType().Name);
            return null;
        }
        var routine = (IEnumerator?)m.Invoke(this, arg != null ? new[] { arg } : null);
        var c = StartCoroutine(routine);
        if (c != null) c.MethodName = methodName;
        return c;
    }

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null && handle.Owner == this) Coroutines.Stop(handle);
    }

    public void StopCoroutine(string methodName) => Coroutines.StopByName(this, methodName);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ---- delayed calls ----
    /// <summary>Calls the parameterless method of this name after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => DelayedCalls.Add(this, methodName, delay, -1f);

    /// <summary>Looks up a method <see cref="Invoke"/> will call later, at load, so a fight's first call of it makes no garbage.</summary>
    public void PrepareInvoke(string methodName) => DelayedCalls.Prepare(this, methodName);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => DelayedCalls.Add(this, methodName, delay, repeatRate > 0f ? repeatRate : -1f);

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);
    public bool IsInvoking() => DelayedCalls.IsPending(this, null);
}

/// <summary>The base of the game's own components.</summary>
public abstract class Behaviour : Component { }

/// <summary>Which callbacks a component type overrides, so the frame loop only calls what exists.</summary>
[Flags]
enum CallbackFlags
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Trigger = 8, Collision = 16, Start = 32,
}

readonly struct CallbackMask
{
    static readonly Dictionary<Type, CallbackFlags> Cache = new();
    static readonly object Gate = new();

    public readonly CallbackFlags Flags;
    CallbackMask(CallbackFlags f) { Flags = f; }

    public bool Has(CallbackFlags f) => (Flags & f) != 0;

    public static CallbackMask Of(Type t)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(t, out var f))
            {
                f = CallbackFlags.None;
                if (Overrides(t, "Update")) f |= CallbackFlags.Update;
                if (Overrides(t, "LateUpdate")) f |= CallbackFlags.LateUpdate;
                if (Overrides(t, "FixedUpdate")) f |= CallbackFlags.FixedUpdate;
                if (Overrides(t, "Start")) f |= CallbackFlags.Start;
                if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider)))
                    f |= CallbackFlags.Trigger;
                if (Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionExit", typeof(Collision)))
                    f |= CallbackFlags.Collision;
                Cache[t] = f;
            }
            return new CallbackMask(f);
        }
    }

    static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

static class MethodCache
{
    static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = new();
    static readonly object Gate = new();

    public static MethodInfo? Find(Type t, string name, int paramCount)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue((t, name, paramCount), out var m)) return m;
            for (var ty = t; ty != null && m == null; ty = ty.BaseType)
            {
                foreach (var cand in ty.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (cand.Name == name && cand.GetParameters().Length == paramCount) { m = cand; break; }
            }
            Cache[(t, name, paramCount)] = m;
            return m;
        }
    }
}
