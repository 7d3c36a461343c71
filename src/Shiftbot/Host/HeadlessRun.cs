using Shiftbot.Desktop.Platform;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Services;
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

    public static int Run(LaunchOptions options)
    {
        AppStartup.OpenLog(options);
        using var signals = new QuitSignals();
        float frameTime = options.FixedDeltaTime ?? DefaultFrameTime;
        int frames = 0;
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                DataDirectory = options.DataDirectory,
                FrameTime = frameTime,
                LogToConsole = true,
                RegisterScenes = GameScenes.RegisterAll,
                OnAppStart = _ => GameServices.Install(AppStartup.CreateServices(options, clipboard: null)),
            });
            AppStartup.LogStart(options, "headless");
            // No input device here: each frame still starts a fresh input frame and routes the (idle) pointer.
            host.AfterFrame += () =>
            {
                if (UIEventSystem.lastProcessedFrame != Time.frameCount) UIEventSystem.Process();
                Input.BeginFrame();
            };
            host.LoadScene(AppStartup.StartScene(options));
            Input.BeginFrame();
            while (!signals.Requested && !GameServices.Current.Lifetime.QuitRequested && !(options.Frames is { } n && frames >= n))
            {
                host.Step();
                frames++;
            }
            host.Quit();
            Log.Info("Shiftbot stopped after " + frames + " frames");
            if (options.Frames != null) FrameStatistics.ReportRun();
        }
        finally
        {
            Log.CloseFile();
        }
        return 0;
    }
}
