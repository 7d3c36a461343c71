using Raylib_cs;
using Shiftbot.Desktop.Platform;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The game in a window. One frame:
/// <list type="number">
/// <item>platform: window size into <see cref="Screen"/> and the ad layout;</item>
/// <item>input: keyboard, mouse and gamepad into the engine's input, after the ads took their clicks; F11;</item>
/// <item>the engine frame (<see cref="EngineLoop.Frame"/>, which also advances the sound backend), the UI's
/// pointer routing when the frame loop did not run it, and the settings store's per-frame commit;</item>
/// <item>drawing: the 3D scene (through the post pass when on), the UI canvases, the ads on top.</item>
/// </list>
/// The loop ends on the window's close button, Ctrl+C or SIGTERM, the game's quit request, or after
/// <c>--frames</c> frames; then the quit callbacks run, the store is flushed and everything is closed.
/// </summary>
public sealed class DesktopHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Shiftbot";
    public const int TargetFps = 60;

    readonly LaunchOptions _options;
    SettingsStore? _store;
    RaylibAudioBackend? _audio;
    RaylibInput? _input;
    FrameDrawer? _drawer;
    AdOverlay _ads = new();

    RunRecording _run;
    // a replay chosen from the game's list: at its end, or on Esc, the player's own game comes back
    bool _watching;
    string? _returnScene;

    DesktopHost(LaunchOptions options, RunRecording run)
    {
        _options = options;
        _run = run;
    }

    /// <summary>Runs the game; the exit code is 0, or 2 when no window can be opened.</summary>
    public static int Run(LaunchOptions options)
    {
        // Raylib crashes on the first call after a failed window: check before touching it.
        var reason = DisplayCheck.MissingDisplayReason(Environment.GetEnvironmentVariable);
        if (reason != null)
        {
            Console.Error.WriteLine(reason);
            return DisplayCheck.NoDisplayExitCode;
        }
        var run = RunRecording.Open(options);
        if (run == null) return LaunchCommand.BadUsageExitCode;
        return new DesktopHost(options, run).RunGame();
    }

    /// <summary>
    /// A render node means a GPU driver; without one Mesa rasterises in software, where 4x MSAA costs
    /// a third of the frame rate, so the window goes without it.
    /// </summary>
    static bool HasGpu()
    {
        try { return Directory.Exists("/dev/dri") && Directory.GetFiles("/dev/dri", "renderD*").Length > 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    int RunGame()
    {
        EngineLoop.AppStartReset();
        AppStartup.OpenLog(_options);
        using var signals = new QuitSignals();
        bool window = false;
        try
        {
            AppStartup.LogStart(_options, "window");
            AppStartup.WarmRuntime();
            // a replay plays on a copy of the recorded saved values, never on the player's store
            if (_run.ReplayStore is { } replayStore) Prefs.Install(replayStore);
            else
            {
                _store = SettingsStore.Open(_options.DataDirectory);
                Prefs.Install(_store);
            }

            NativeHeap.KeepFreedMemory();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (HasGpu()) flags |= ConfigFlags.Msaa4xHint;
            // the window comes back at the size the player left it
            var (width, height) = DisplaySettings.WindowSize;
            if (!DisplayCheck.TryOpenWindow(width, height, Title, flags, Console.Error))
            {
                Log.Error("no window could be opened; quitting");
                return DisplayCheck.NoDisplayExitCode;
            }
            window = true;
            Raylib.SetWindowMinSize(480, 270);
            // Paced by FramePacer after each frame, so raylib does not wait inside EndDrawing.
            Raylib.SetTargetFPS(0);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            _audio = RaylibAudioBackend.TryCreate();
            if (_audio != null) AudioBackend.Current = _audio;

            _drawer = new FrameDrawer();
            _drawer.Overlay.AdPolicy = AdPolicyRead.Current;
            _input = new RaylibInput(_drawer.IsOverUi);
            StartRun();

            FrameStatistics.Drawing = true;
            int frames = Loop(signals);
            Log.Info("Shiftbot quitting after " + frames + " frames");
            if (_options.Frames != null) FrameStatistics.ReportRun();
            EngineLoop.Quit();
            _store?.Flush();
            return _run.End();
        }
        finally
        {
            Shutdown(window);
        }
    }

    /// <summary>The services, the scenes and the first scene of the run in <see cref="_run"/> (after an app start).</summary>
    void StartRun()
    {
        // the player's replays can be watched from the game, but not from inside a replay
        ReplayShelf.UseFolder(_options.DataDirectory, RunStart.GameVersion, canWatch: _run.Player == null && _store != null);
        GameServices.Install(AppStartup.CreateServices(_options, _run, new RaylibClipboard()));
        GameScenes.RegisterAll();
        EngineLoop.LoadSceneNow(_run.Begin(keepInMemory: true));
    }

    /// <summary>
    /// Ends this run as a quit would (without closing the window) and starts <paramref name="next"/> from a fresh
    /// app start: a saved replay the player chose, or the player's own game again after it.
    /// </summary>
    void SwitchRun(RunRecording next, bool backFromWatching = false)
    {
        EngineLoop.Quit();
        _run.End();
        _store?.Flush();
        EngineLoop.AppStartReset();
        if (_audio != null) AudioBackend.Current = _audio;
        Raylib.EnableCursor();
        _run = next;
        _replayEnded = false;
        _ads = new AdOverlay();
        Prefs.Install(next.ReplayStore ?? (IKeyValueStore?)_store ?? new MemoryKeyValueStore());
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // a watched replay leaves the window as the player set it up; the player's own run applies the settings again
        _displayVersion = _watching ? DisplaySettings.Version : -1;
        if (backFromWatching) ReplayShelf.MarkBackFromWatching();
        StartRun();
    }

    /// <summary>The game asked to watch a saved replay: it plays from a fresh app start, fast-forwarded to its mission.</summary>
    void Watch(string path, string? returnScene)
    {
        var run = RunRecording.Open(_options with
        {
            ReplayPath = path, ReplayGoesOn = true, RecordPath = null, Scene = null, Mission = null, StuntLevel = null,
            StuntEndless = false, Autopilot = false, Seed = null, RemoteConfigSource = null,
        });
        if (run == null) return; // refused (the reason is on standard error); the list showed it playable a moment ago
        _returnScene = returnScene;
        _watching = true;
        Log.Info("replay: watching \"" + path + "\" from the game");
        SwitchRun(run);
    }

    /// <summary>Back from a watched replay to the player's own game, at the screen the replay was chosen from.</summary>
    void StopWatching()
    {
        _watching = false;
        var run = RunRecording.Open(_options with
        {
            ReplayPath = null, ReplayGoesOn = false, RecordPath = null, Scene = _returnScene, Mission = null, StuntLevel = null,
            StuntEndless = false, Autopilot = false, Seed = null,
        });
        Log.Info("replay: back to the game");
        SwitchRun(run!, backFromWatching: true);
    }

    const string WatchingBanner = "REPLAY  ·  Esc: stop watching";
    const string WatchedBanner = "REPLAY OVER  ·  Enter or Esc: back to the game";
    const string PreparingCaption = "PREPARING THE REPLAY";

    // the player's devices only answer the replay's own keys while it plays (taps count, as in play)
    bool StopPressed()
    {
        _input!.PollTaps();
        return _input.Pressed(KeyboardKey.Escape) ||
               (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceRight));
    }

    bool DonePressed() => StopPressed() || _input!.Pressed(KeyboardKey.Enter) || _input.Pressed(KeyboardKey.KpEnter) ||
                          (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceDown));

    int Loop(QuitSignals signals)
    {
        string? shot = _options.ScreenshotPath;
        int frames = 0;
        bool captured = false;
        var pacer = new FramePacer(TargetFps);
        while (true)
        {
            if (_displayVersion != DisplaySettings.Version) pacer = ApplyDisplay();
            if (_options.Frames is { } limit && frames >= limit) break;
            if (Raylib.WindowShouldClose() || signals.Requested || GameServices.Current.Lifetime.QuitRequested) break;

            if (_watching && _run.Player is { Finished: true })
            {
                // the replay is over: its last frame stays up until the player goes back
                if (!_replayEnded)
                {
                    _replayEnded = true;
                    Log.Info(_run.Player.Summary());
                }
                _drawer!.Banner = WatchedBanner;
                _drawer.Draw(_ads, null);
                pacer.Wait();
                if (DonePressed()) { StopWatching(); pacer = new FramePacer(TargetFps); }
                continue;
            }

            Frame(Raylib.GetFrameTime());
            frames++;
            if (ReplayShelf.TakeWatchRequest(out var returnScene) is { } watch)
            {
                Watch(watch, returnScene);
                continue;
            }
            // a saved replay fast-forwards, undrawn, to the start of its mission; a bar shows how far
            if (_run.Player is { Finished: false } p && p.Frame < _run.WatchFrom)
            {
                if (_progressClock.ElapsedMilliseconds >= ProgressEveryMs)
                {
                    _progressClock.Restart();
                    _drawer!.DrawProgress(PreparingCaption, (float)p.Frame / _run.WatchFrom);
                    if (_watching && StopPressed()) StopWatching();
                }
                continue;
            }
            if (_watching && StopPressed())
            {
                StopWatching();
                continue;
            }
            _drawer!.Banner = _watching ? WatchingBanner : null;

            bool last = _options.Frames is { } n && frames >= n;
            FrameStatistics.BeginDraw();
            _drawer!.Draw(_ads, last ? shot : null);
            FrameStatistics.EndDraw(_drawer.LastDrawCalls, _drawer.LastInstances);
            FrameStatistics.EndFrame();
            if (_firstDrawn.Count < FirstFramesLogged) LogFirstFrame();
            if (FrameStatistics.FirstFramesLoad != _firstFramesLogged)
            {
                // once per scene load: how long the frames right after it took
                _firstFramesLogged = FrameStatistics.FirstFramesLoad;
                Log.Info(FrameStatistics.FirstFramesLine());
            }
            captured |= last && shot != null;
            pacer.Wait();
        }
        // Closed some other way: the scene has not changed since it was last drawn, so draw it again to keep it.
        if (shot != null && !captured) _drawer!.Draw(_ads, shot);
        return frames;
    }

    const int ProgressEveryMs = 100;
    readonly System.Diagnostics.Stopwatch _progressClock = System.Diagnostics.Stopwatch.StartNew();
    int _firstFramesLogged;

    // The first few scenes of a run (splash, consent, the menu) each say when they were first drawn.
    const int FirstFramesLogged = 4;
    readonly HashSet<string> _firstDrawn = new(StringComparer.Ordinal);

    /// <summary>Launch to the first drawn frame of each of the run's first scenes, from the process's own start time (cold start is measured by it).</summary>
    void LogFirstFrame()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (_firstDrawn.Contains(scene) || !_firstDrawn.Add(scene)) return;
        double ms;
        try { ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return; }
        Log.Info("first frame drawn " + ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms after launch (scene " + scene + ")");
    }

    int _displayVersion = -1;

    /// <summary>Brings the window, the frame pacing and the renderer in line with the display settings; returns the new pacer.</summary>
    FramePacer ApplyDisplay()
    {
        _displayVersion = DisplaySettings.Version;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != DisplaySettings.Fullscreen) ToggleFullscreen();
        var cap = DisplaySettings.FrameCap;
        if (cap == FrameCap.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var renderer = _drawer!.Renderer;
        var detail = DisplaySettings.Detail;
        renderer.DetailLevels = detail != DetailLevel.High;
        renderer.FarShadingDistance = detail == DetailLevel.Low ? LowDetailFarShading : LitRenderer.DefaultFarShadingDistance;
        DisplaySettings.ApplyTextScale();
        Log.Info("display: " + (DisplaySettings.Fullscreen ? "fullscreen" : "windowed") + ", frame cap " + DisplaySettings.FrameCapText(cap) +
                 ", detail " + DisplaySettings.DetailText(detail));
        return new FramePacer(DisplaySettings.TargetFps(cap));
    }

    /// <summary>Low detail shades objects simply from this many metres on (instead of the renderer's default).</summary>
    const float LowDetailFarShading = 18f;

    void Frame(float measured)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (Screen.width != w || Screen.height != h)
        {
            Screen.SetSize(w, h);
            // remembered for the next run while windowed; a fullscreen window is the monitor's size
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) DisplaySettings.SetWindowSize(w, h);
        }
        _ads.BeginFrame(w, h);

        var player = _run.Player;
        if (player != null && !player.Finished) player.ApplyInput();
        else
        {
            if (player != null && !_replayEnded) EndReplay(player);
            _input!.Capture(_run.FrameTime ?? measured, _ads);
            if (_input.FullscreenToggled) DisplaySettings.SetFullscreen(!DisplaySettings.Fullscreen);
            if (_input.OverlayToggled) _drawer!.Overlay.Toggle();
        }
        _run.Recorder?.CaptureInput();
        _run.HostActions(_ads);
        float dt = _run.FrameDelta(measured);

        EngineLoop.Frame(dt);
        // Pointer routing, unless the frame loop already did it this frame.
        if (UIEventSystem.lastProcessedFrame != Time.frameCount) UIEventSystem.Process();
        _store?.CommitFrame();
        _run.EndFrame();
    }

    bool _replayEnded;

    /// <summary>The replay is over: the player's devices take over from where it ended.</summary>
    void EndReplay(ReplayPlayer player)
    {
        _replayEnded = true;
        player.Detach();
        Log.Info(player.Summary() + "; the devices have the game now");
    }

    static void ToggleFullscreen()
    {
        // Borderless: covers the monitor without switching its video mode, and comes back to the window's size.
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "window: fullscreen" : "window: windowed");
    }

    void Shutdown(bool window)
    {
        _drawer?.Dispose();
        _drawer = null;
        if (_audio != null)
        {
            AudioBackend.Current = new NullAudioBackend();
            _audio.Dispose();
            _audio = null;
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        }
        if (window) Raylib.CloseWindow();
        _store?.Dispose();
        _store = null;
        Prefs.Install(new MemoryKeyValueStore());
        Log.CloseFile();
    }
}
