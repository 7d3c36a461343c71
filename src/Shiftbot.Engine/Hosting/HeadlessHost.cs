using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Hosting;

public sealed class HeadlessHostOptions
{
    /// <summary>The data folder for the settings store and logs; null keeps everything in memory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The fixed frame time of every step.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Registers the scenes of the build order (the game's, or a test's own).</summary>
    public Action? RegisterScenes { get; set; }

    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>Whether log lines also go to the console.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>Runs after the app-start reset and the store install, before any scene: hosts install services here.</summary>
    public Action<HeadlessHost>? OnAppStart { get; set; }
}

/// <summary>
/// The engine without a window: the same frame loop with a fixed frame time. Creating one is an app
/// start (every static holder back to its initial values). Tests, benchmarks and automation use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly HeadlessHostOptions _options;
    SettingsStore? _store;
    bool _quit;

    float _frameTime;

    /// <summary>The time step of the next frames; a replay of a measured run sets each frame's (in <see cref="BeforeFrame"/>).</summary>
    public float FrameTime
    {
        get => _frameTime;
        set { if (value > 0 && float.IsFinite(value)) _frameTime = value; }
    }
    public IKeyValueStore Store => Prefs.Store;
    public string? DataDirectory => _options.DataDirectory;

    /// <summary>Raised once per frame before the engine's frame, once the frame's input is set (a recording reads it here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Raised once per frame after the engine's frame (where the desktop host would draw).</summary>
    public event Action? AfterFrame;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        _options = options ?? new HeadlessHostOptions();
        _frameTime = _options.FrameTime > 0 && float.IsFinite(_options.FrameTime) ? _options.FrameTime : 1f / 60f;
        EngineLoop.AppStartReset();
        Log.ConsoleEnabled = _options.LogToConsole;
        GameRandom.Seed(_options.Seed);
        if (_options.DataDirectory != null)
        {
            _store = SettingsStore.Open(_options.DataDirectory);
            Prefs.Install(_store);
        }
        else Prefs.Install(new MemoryKeyValueStore());
        EngineLoop.EndOfFrame += CommitStore;
        _options.OnAppStart?.Invoke(this);
        _options.RegisterScenes?.Invoke();
    }

    void CommitStore() => _store?.CommitFrame();

    /// <summary>Unloads the active scene and builds the named one now.</summary>
    public void LoadScene(string name) => EngineLoop.LoadSceneNow(name);

    public int FrameCount => Time.frameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !_quit; i++)
        {
            BeforeFrame?.Invoke();
            EngineLoop.Frame(FrameTime);
            AfterFrame?.Invoke();
            FrameStatistics.EndFrame();
            // a key or click a test set counts as pressed for exactly one frame
            InputState.BeginFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames && !_quit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public GameObject? Find(string name) => GameObject.Find(name);

    /// <summary>Any object of this name, active or not.</summary>
    public GameObject? FindAny(string name)
    {
        foreach (var go in World.Objects)
            if (!go._destroyed && go.name == name) return go;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);
    public T[] FindComponents<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);

    public bool HasQuit => _quit;

    /// <summary>App quit: quit callbacks run, the world is torn down, the store is flushed.</summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        EngineLoop.Quit();
        _store?.Flush();
    }

    public void Dispose()
    {
        Quit();
        EngineLoop.EndOfFrame -= CommitStore;
        _store?.Dispose();
        _store = null;
        Prefs.Install(new MemoryKeyValueStore());
    }
}
