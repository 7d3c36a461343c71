using System.Numerics;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Copies of templates that come and go all the time (impact sparks, spent shells, rockets, explosions),
/// kept for reuse: <see cref="Spawn"/> hands out a resting copy (or makes one), <see cref="Release"/>
/// puts it back, hidden, instead of destroying it, so a fight makes no garbage once every template has
/// enough copies. The pool belongs to the active scene: it lives on a hidden object of that scene and goes
/// with it, so a scene load starts with an empty pool. A reused copy is activated again, so components
/// set up each life in <c>OnEnable</c>.
/// </summary>
[ResetOnAppStart]
public sealed class ObjectPool : Behaviour
{
    public const string ObjectName = "ObjectPool";

    static ObjectPool? _current;

    readonly Dictionary<GameObject, Stack<GameObject>> _free = new();
    // templates with a cap on copies out at once: the copies out, oldest first
    readonly Dictionary<GameObject, Capped> _capped = new();
    readonly List<PooledObject> _pending = new(64);
    // prewarmed copies made while their scene was being built, set up (Awake) on the pool's first frame
    readonly List<GameObject> _toAwaken = new();
    int _prewarmed;
    int _restingColliders, _restingMovers;

    /// <summary>Copies handed out by <see cref="Spawn"/> since the scene loaded, reused or new.</summary>
    public int spawnCount { get; private set; }

    /// <summary>Copies made since the scene loaded (prewarmed ones included).</summary>
    public int madeCount { get; private set; }

    internal static void ResetStatics() => _current = null;

    /// <summary>The active scene's pool, made on first use.</summary>
    public static ObjectPool Current
    {
        get
        {
            var scene = SceneManager.GetActiveScene();
            if (_current is { } p && p && p.gameObject.scene == scene) return p;
            var go = new GameObject(ObjectName);
            _current = go.AddComponent<ObjectPool>();
            return _current;
        }
    }

    /// <summary>A copy of <paramref name="template"/> at the pose, active (a resting one when there is one).</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Current.Take(template, position, rotation);
    }

    /// <summary>
    /// Puts a spawned copy back after <paramref name="delay"/> seconds of scaled time (at once for 0). An
    /// object that did not come from a pool is destroyed instead, as before pooling.
    /// </summary>
    public static void Release(GameObject? instance, float delay = 0f)
    {
        if (!instance) return;
        var tag = instance!.GetComponent<PooledObject>();
        if (tag == null || !tag.owner)
        {
            Destroy(instance, delay);
            return;
        }
        tag.owner!.Return(tag, delay);
    }

    sealed class Capped(int limit)
    {
        public readonly int limit = limit;
        public readonly List<PooledObject> outNow = new(limit);
    }

    /// <summary>
    /// Makes resting copies of <paramref name="template"/> until <paramref name="count"/> rest, at load time,
    /// so the first seconds of a fight do not make them one by one. A <paramref name="limit"/> above 0 caps
    /// the copies out at once: past it, <see cref="Spawn"/> takes back the oldest one out and hands that out
    /// again (for short-lived effects whose count would otherwise follow the time scale, as sparks in slow
    /// motion do).
    /// </summary>
    public static void Prewarm(GameObject template, int count, int limit = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = Current;
        if (limit > 0) pool._capped[template] = new Capped(limit);
        int have = pool.RestingCount(template);
        if (!pool._free.ContainsKey(template)) pool._free[template] = new Stack<GameObject>(Math.Max(count, 8));
        // every prewarmed copy may wait for its timed return at once
        pool._prewarmed += Math.Max(0, count - have);
        if (pool._pending.Capacity < pool._prewarmed) pool._pending.Capacity = pool._prewarmed;
        for (int i = have; i < count; i++)
        {
            var copy = pool.Make(template, template.transform.position, template.transform.rotation, active: false);
            foreach (var ps in copy.GetComponentsInChildren<Rendering.ParticleSystem>(true)) ps.Reserve();
            pool.Rest(copy.GetComponent<PooledObject>()!);
            // set up now (or on the first frame, once the scene is built), not at its first spawn in a fight
            if (pool._started) World.Awaken(copy);
            else pool._toAwaken.Add(copy);
        }
    }

    /// <summary>Resting copies of <paramref name="template"/> (tests and the developer overlay).</summary>
    public int RestingCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        spawnCount++;
        _capped.TryGetValue(template, out var capped);
        if (capped != null && capped.outNow.Count >= capped.limit && (!_free.TryGetValue(template, out var spare) || spare.Count == 0))
        {
            // the oldest copy out goes back at once and comes out again here
            while (capped.outNow.Count > 0 && !capped.outNow[0]) capped.outNow.RemoveAt(0);
            if (capped.outNow.Count > 0) Rest(capped.outNow[0]);
        }
        var go = TakeResting(template, position, rotation) ?? Make(template, position, rotation, active: true);
        capped?.outNow.Add(go.GetComponent<PooledObject>()!);
        return go;
    }

    GameObject? TakeResting(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!go) continue; // destroyed while resting
                var tag = go.GetComponent<PooledObject>()!;
                tag.resting = false;
                HoldRoom(tag, -1);
                go.transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                return go;
            }
        }
        return null;
    }

    GameObject Make(GameObject template, Vector3 position, Quaternion rotation, bool active)
    {
        madeCount++;
        var copy = Instantiate(template, position, rotation);
        var mark = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        mark.colliders = mark.movers = 0;
        Physics.PhysicsWorld.Count(copy, false, ref mark.colliders, ref mark.movers);
        mark.owner = this;
        mark.template = template;
        mark.resting = false;
        mark.releaseAt = -1;
        if (copy.activeSelf != active) copy.SetActive(active);
        return copy;
    }

    void Return(PooledObject tag, float delay)
    {
        if (tag.resting) return;
        if (delay > 0f && float.IsFinite(delay))
        {
            bool queued = tag.releaseAt >= 0;
            double at = Time.timeAsDouble + delay;
            // a second, earlier release wins; a later one does not postpone the first
            if (!queued || at < tag.releaseAt) tag.releaseAt = at;
            if (!queued) _pending.Add(tag);
            return;
        }
        Rest(tag);
    }

    void Rest(PooledObject tag)
    {
        if (tag.releaseAt >= 0)
        {
            tag.releaseAt = -1;
            int i = _pending.IndexOf(tag);
            if (i >= 0) _pending.RemoveAt(i);
        }
        tag.resting = true;
        HoldRoom(tag, 1);
        if (_capped.TryGetValue(tag.template!, out var capped))
        {
            int k = capped.outNow.IndexOf(tag);
            if (k >= 0) capped.outNow.RemoveAt(k);
        }
        var go = tag.gameObject;
        if (go.activeSelf) go.SetActive(false);
        var template = tag.template!;
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(8);
            _free[template] = stack;
        }
        stack.Push(go);
    }

    // the physics world keeps room for the colliders of the copies at rest (see PhysicsWorld.HoldRoom)
    void HoldRoom(PooledObject tag, int sign)
    {
        _restingColliders += sign * tag.colliders;
        _restingMovers += sign * tag.movers;
        Physics.PhysicsWorld.HoldRoom(sign * tag.colliders, sign * tag.movers);
    }

    protected internal override void Start()
    {
        for (int i = 0; i < _toAwaken.Count; i++)
            if (_toAwaken[i] && !_toAwaken[i].activeSelf) World.Awaken(_toAwaken[i]);
        _toAwaken.Clear();
    }

    protected internal override void LateUpdate()
    {
        if (_pending.Count == 0) return;
        double now = Time.timeAsDouble;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var tag = _pending[i];
            if (!tag)
            {
                _pending.RemoveAt(i);
                continue;
            }
            if (tag.releaseAt > now) continue;
            _pending.RemoveAt(i);
            tag.releaseAt = -1;
            Rest(tag);
        }
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        // the scene goes and its copies with it: their room in the physics world too
        Physics.PhysicsWorld.HoldRoom(-_restingColliders, -_restingMovers);
        _restingColliders = _restingMovers = 0;
        _free.Clear();
        _capped.Clear();
        _pending.Clear();
        _toAwaken.Clear();
    }
}

/// <summary>Marks a copy handed out by an <see cref="ObjectPool"/>: which template it copies and whether it rests.</summary>
public sealed class PooledObject : Component
{
    internal ObjectPool? owner;
    internal GameObject? template;
    internal bool resting;
    internal double releaseAt = -1;
    // colliders of the copy, and those on a body or controller among them (counted when it is made)
    internal int colliders, movers;

    /// <summary>Resting in the pool (hidden), not in play.</summary>
    public bool isResting => resting;
}
