namespace Shiftbot.Engine.Core;

/// <summary>A loaded scene: its name, its place in the build order and its root objects.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public GameObject[] GetRootGameObjects()
    {
        var r = new List<GameObject>();
        foreach (var go in World.Objects)
            if (!go._destroyed && go._scene == this && go.transform._parent == null) r.Add(go);
        return r.ToArray();
    }

    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load: 0 to 0.9 while loading, then done.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the scene is not switched.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal int SceneIndex;

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes registered by name in a build order, each made by a builder. A load asked for during a
/// frame is applied at the start of the next frame.
/// </summary>
[ResetOnAppStart]
public static class SceneManager
{
    sealed record Entry(string Name, Action<Scene> Build);

    static readonly List<Entry> BuildOrder = new();
    static Scene? _active;
    static Scene? _persistent;
    static int _pendingIndex = -1;
    static AsyncOperation? _pendingAsync;

    /// <summary>Progress added to an asynchronous load each frame.</summary>
    public const float AsyncStep = 0.3f;

    public static event Action<Scene>? sceneLoaded;

    internal static void ResetStatics()
    {
        BuildOrder.Clear();
        _active = null;
        _persistent = null;
        _pendingIndex = -1;
        _pendingAsync = null;
        sceneLoaded = null;
    }

    /// <summary>Adds a scene at the end of the build order; registering a name again replaces its builder.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        for (int i = 0; i < BuildOrder.Count; i++)
            if (BuildOrder[i].Name == name) { BuildOrder[i] = new Entry(name, build); return; }
        BuildOrder.Add(new Entry(name, build));
    }

    public static int sceneCountInBuildSettings => BuildOrder.Count;

    public static string GetSceneNameByBuildIndex(int index) => (uint)index < (uint)BuildOrder.Count ? BuildOrder[index].Name : "";

    public static int GetBuildIndex(string name)
    {
        for (int i = 0; i < BuildOrder.Count; i++)
            if (BuildOrder[i].Name == name) return i;
        return -1;
    }

    internal static Scene? ActiveSceneOrNull => _active;

    /// <summary>The active scene (an empty unnamed one before any load).</summary>
    public static Scene GetActiveScene() => _active ??= new Scene("", -1) { isLoaded = true };

    internal static Scene Persistent => _persistent ??= new Scene("DontDestroyOnLoad", -1) { isLoaded = true };

    public static void LoadScene(string name)
    {
        int i = GetBuildIndex(name);
        if (i < 0) { Log.Error("Scene '" + name + "' couldn't be loaded because it is not in the build order"); return; }
        LoadScene(i);
    }

    public static void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildOrder.Count) { Log.Error("Scene with build index " + buildIndex + " couldn't be loaded: not in the build order"); return; }
        CancelAsync();
        _pendingIndex = buildIndex;
    }

    public static AsyncOperation LoadSceneAsync(string name)
    {
        int i = GetBuildIndex(name);
        if (i < 0)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it is not in the build order");
            var failed = new AsyncOperation();
            failed.Finish();
            return failed;
        }
        return LoadSceneAsync(i);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation { SceneIndex = buildIndex };
        if ((uint)buildIndex >= (uint)BuildOrder.Count)
        {
            Log.Error("Scene with build index " + buildIndex + " couldn't be loaded: not in the build order");
            op.Finish();
            return op;
        }
        CancelAsync();
        _pendingIndex = -1;
        _pendingAsync = op;
        return op;
    }

    static void CancelAsync()
    {
        // A newer load replaces an unfinished one; whoever waits on the old one is released.
        var old = _pendingAsync;
        _pendingAsync = null;
        if (old != null && !old.isDone) old.Finish();
    }

    /// <summary>Frame start: applies a scheduled load, advances an asynchronous one.</summary>
    internal static void ApplyPending()
    {
        if (_pendingIndex >= 0)
        {
            int i = _pendingIndex;
            _pendingIndex = -1;
            LoadNow(i);
        }
        var op = _pendingAsync;
        if (op != null)
        {
            if (op.progress < 0.9f - 1e-4f)
            {
                op.progress = MathF.Min(0.9f, op.progress + AsyncStep);
            }
            else if (op.allowSceneActivation)
            {
                _pendingAsync = null;
                LoadNow(op.SceneIndex);
                op.Finish();
            }
        }
    }

    /// <summary>Unloads the active scene and builds the one at <paramref name="buildIndex"/> now.</summary>
    internal static void LoadNow(int buildIndex)
    {
        var entry = BuildOrder[buildIndex];
        var old = _active;
        if (old != null)
        {
            World.DestroyScene(old);
            old.isLoaded = false;
        }
        var scene = new Scene(entry.Name, buildIndex);
        _active = scene;
        World.BuildingScene = scene;
        World.BeginDefer();
        try { entry.Build(scene); }
        catch (Exception e) { Log.Error("Building scene '" + entry.Name + "' failed: " + e); }
        finally
        {
            World.BuildingScene = null;
            World.EndDefer();
        }
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        World.SetSceneRecursive(root, Persistent);
    }

    internal static bool HasPendingLoad => _pendingIndex >= 0 || _pendingAsync != null;
}
