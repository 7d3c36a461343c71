using System.Globalization;
using System.Reflection;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Stunt;

namespace Shiftbot.Desktop.Host;

/// <summary>The parts of an app start both hosts share: the log, the services and the first scene.</summary>
static class AppStartup
{
    public const string LogFileName = "shiftbot.log";

    static readonly Assembly App = typeof(AppStartup).Assembly;

    /// <summary>Log to the console and to <c>shiftbot.log</c> in the data folder, from the chosen level up.</summary>
    public static void OpenLog(LaunchOptions options)
    {
        Log.MinimumLevel = options.LogLevel;
        Log.ConsoleEnabled = true;
        Log.OpenFile(Path.Combine(options.DataDirectory, LogFileName));
    }

    /// <summary>The runtime's once-per-process work that would otherwise land in play (see <see cref="RuntimeWarmup"/>).</summary>
    public static void WarmRuntime() =>
        RuntimeWarmup.FillCastCache(typeof(EngineLoop).Assembly, typeof(Game.Scenes.GameScenes).Assembly, App);

    public static void LogStart(LaunchOptions options, string mode)
    {
        var version = App.GetName().Version;
        Log.Info("Shiftbot " + (version == null ? "" : version.ToString(3) + " ") + "starting (" + mode +
                 "), data folder \"" + options.DataDirectory + "\"");
    }

    /// <summary>This machine's services (a replay's remote configuration is the recorded run's); the settings store must be installed first.</summary>
    public static GameServices CreateServices(LaunchOptions options, RunRecording run, IClipboard? clipboard) =>
        GameServices.CreateLocal(options.DataDirectory, new LocalServicesOptions
        {
            RemoteConfig = new RemoteConfigOptions { Source = run.RemoteConfigSource },
            Clipboard = clipboard,
            AppAssembly = App,
        });

    /// <summary>
    /// Seeds the random numbers (from <c>--seed</c>, else the clock, logged) and returns the scene to open
    /// first: "GamePlay" routed to the mission of <c>--mission</c>, the stunt scene for a stunt start, the
    /// scene asked for, or the first of the build order.
    /// </summary>
    public static string StartScene(LaunchOptions options) =>
        (RunRecording.Open(options) ?? throw new ArgumentException("the replay was refused", nameof(options))).Begin();
}
