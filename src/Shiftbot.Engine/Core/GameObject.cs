namespace Shiftbot.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active switch, a transform and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    string _name;
    internal readonly List<Component> _components = new(4);
    readonly Transform _transform;
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    internal bool _registered;
    internal bool _pending;

    public const string Untagged = "Untagged";

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = Untagged;

    /// <summary>0..31; physics queries filter by layer masks.</summary>
    public int layer { get; set; }

    public Transform transform => _transform;
    public Scene? scene => _scene;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        _name = name ?? "";
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        World.Register(this);
        foreach (var t in components) AddComponent(t);
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t == typeof(Transform))
            throw new ArgumentException("not a component type: " + t);
        var c = (Component)Activator.CreateInstance(t)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    public int componentCount => _components.Count;

    /// <summary>The first component of type T (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _transform._children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(r, includeInactive);
        return r.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var ch in _transform._children)
            ch.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t._parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Runs <c>Awake</c> now for the components of this hidden hierarchy that have not had it: a copy built at
    /// load for later use is set up then, and its first activation only enables and starts it. Nothing happens
    /// while the object is still being built.
    /// </summary>
    public void AwakenHidden() => World.Awaken(this);

    /// <summary>Shows or hides the object and its subtree, running the activation callbacks.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        World.OnActiveSelfChanged(this);
    }

    internal bool ParentActive => _transform._parent == null || _transform._parent.gameObject._activeInHierarchy;

    // ---- static look-ups over the loaded scenes ----

    /// <summary>The first active object with this name, or null. Also accepts a path "Root/Child".</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.FindWithTag(tag);

    /// <summary>Every active object with this tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllWithTag(tag);

    /// <summary>
    /// Every active object with this tag, into <paramref name="results"/> (cleared first); returns how many.
    /// Reusing the list allocates nothing, for scripts that count every frame.
    /// </summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        World.FindAllWithTag(tag, results);
        return results.Count;
    }
}
