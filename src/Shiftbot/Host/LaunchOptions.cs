using Shiftbot.Engine.Core;

namespace Shiftbot.Desktop.Host;

/// <summary>What the command line asked for, already validated.</summary>
public sealed record LaunchOptions
{
    /// <summary>Absolute path of the data folder (settings store, log, analytics).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The scene to start in; null starts the first scene of the build order.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write the last drawn frame as PNG on exit; null writes nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>No window, no sound: the frame loop under the headless host.</summary>
    public bool Headless { get; init; }

    /// <summary>A fixed frame time in seconds for repeatable runs; null uses the measured one.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>The remote configuration "server" (a JSON file or an http(s) address).</summary>
    public string? RemoteConfigSource { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>A robot mission to start at once; null opens the scene as usual.</summary>
    public int? Mission { get; init; }

    /// <summary>Start the training mission at once.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Seed of the game's random numbers; null picks one (and logs it).</summary>
    public int? Seed { get; init; }

    /// <summary>The autopilot plays the mission.</summary>
    public bool Autopilot { get; init; }

    /// <summary>A stunt level to start at once (1 to 5); null opens the scene as usual.</summary>
    public int? StuntLevel { get; init; }

    /// <summary>Start the stunt mode's endless run at once.</summary>
    public bool StuntEndless { get; init; }

    /// <summary>Record the run into this file (written on quit).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording instead of reading the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A headless run takes its input from this script (see the engine's InputScript).</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>A replay goes on past a difference of state instead of stopping there.</summary>
    public bool ReplayGoesOn { get; init; }
}
