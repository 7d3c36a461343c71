using Shiftbot.Desktop.Platform;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// <c>--headless</c>: the game's frame loop with no window and no sound, under the engine's headless
/// host (fixed frame time, the null sound backend). Automation and benchmarks use it; it never loads
/// the native graphics library.
/// </summary>
static class HeadlessRun
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="eachFrame">Runs before each frame with the frame's number (tests change the game on the way).</param>
    public static int Run(LaunchOptions options, Action<int>? eachFrame = null)
    {
        var run = RunRecording.Open(options);
        if (run == null) return LaunchCommand.BadUsageExitCode;
        InputScript? script = null;
        if (options.InputScriptPath != null)
        {
            try { script = InputScript.Load(options.InputScriptPath, run.FrameTime ?? DefaultFrameTime); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("--input-script: " + e.Message);
                return LaunchCommand.BadUsageExitCode;
            }
        }
        AppStartup.OpenLog(options);
        using var signals = new QuitSignals();
        float frameTime = run.FrameTime ?? DefaultFrameTime;
        int frames = 0;
        int code = 0;
        try
        {
            var replayStore = run.ReplayStore;
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                // a replay plays on a copy of the recorded saved values, never on the player's store
                DataDirectory = replayStore == null ? options.DataDirectory : null,
                FrameTime = frameTime,
                LogToConsole = true,
                RegisterScenes = GameScenes.RegisterAll,
                OnAppStart = _ =>
                {
                    if (replayStore != null) Prefs.Install(replayStore);
                    GameServices.Install(AppStartup.CreateServices(options, run, clipboard: null));
                    // the replays list reads the data folder; watching one needs the window
                    ReplayShelf.UseFolder(replayStore == null ? options.DataDirectory : null, Shiftbot.Game.Automation.RunStart.GameVersion, canWatch: false);
                },
            });
            AppStartup.LogStart(options, "headless");
            AppStartup.WarmRuntime();
            // No input device here: each frame still starts a fresh input frame and routes the (idle) pointer.
            var player = run.Player;
            // the ad network's screens take the pointer before the game, as in the window (nothing is drawn)
            var ads = new AdOverlay();
            host.BeforeFrame += () =>
            {
                ads.BeginFrame(Screen.width, Screen.height);
                eachFrame?.Invoke(frames + 1);
                script?.Apply();
                if (player != null)
                {
                    player.ApplyInput();
                    // a window session's recorded time steps
                    host.FrameTime = player.FrameDelta;
                }
                else if (script != null) RouteAdPointer(ads, script);
                run.Recorder?.CaptureInput();
                run.HostActions(ads);
            };
            host.AfterFrame += () =>
            {
                if (UIEventSystem.lastProcessedFrame != Time.frameCount) UIEventSystem.Process();
                run.EndFrame();
                Input.BeginFrame();
            };
            host.LoadScene(run.Begin());
            Input.BeginFrame();
            while (!signals.Requested && !GameServices.Current.Lifetime.QuitRequested && !(options.Frames is { } n && frames >= n) &&
                   !(player != null && player.Finished))
            {
                host.Step();
                frames++;
            }
            host.Quit();
            Log.Info("Shiftbot stopped after " + frames + " frames");
            if (options.Frames != null) FrameStatistics.ReportRun();
            code = run.End();
        }
        finally
        {
            Log.CloseFile();
        }
        return code;
    }

    /// <summary>The scripted pointer goes to the ads first: what they take, the game never sees.</summary>
    static void RouteAdPointer(AdOverlay ads, InputScript script)
    {
        if (ads.RoutePointer(Input.mousePosition, script.PointerPressed, script.PointerReleased)) Input.WithholdMouseButton(0);
    }
}
