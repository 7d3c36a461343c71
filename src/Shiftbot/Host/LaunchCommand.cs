using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Desktop.Host;

/// <summary>The program's options. Bad values are parse errors: System.CommandLine prints them and exits with 1.</summary>
public static class LaunchCommand
{
    public const int BadUsageExitCode = 1;

    static readonly string[] LogLevelNames = { "info", "warning", "error" };

    /// <summary>The root command; <paramref name="run"/> gets the validated options and returns the exit code.</summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);

        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for the saved settings, the log and the analytics file (default: " + DataFolder.Default() + ")",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(v)) { r.AddError("--data-dir needs a folder path."); return; }
            try { Path.GetFullPath(v); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                r.AddError("--data-dir \"" + v + "\" is not a usable path: " + e.Message);
            }
        });

        var scene = new Option<string>("--scene")
        {
            Description = "Start in this scene instead of the first one (" + string.Join(", ", GameScenes.Names) + ")",
            HelpName = "NAME",
        };
        scene.AcceptOnlyFromAmong(GameScenes.Names.ToArray());

        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames",
            HelpName = "N",
        };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--frames must be 0 or more.");
        });

        var screenshot = new Option<string>("--screenshot")
        {
            Description = "On exit, write the last drawn frame to this PNG file",
            HelpName = "PATH",
        };
        screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(v)) { r.AddError("--screenshot needs a file path."); return; }
            if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot writes PNG: the path must end in .png.");
        });

        var headless = new Option<bool>("--headless")
        {
            Description = "No window and no sound: run the frame loop alone (automation, benchmarks)",
        };

        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Advance every frame by this many seconds instead of the measured frame time",
            HelpName = "SECONDS",
        };
        fixedDt.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float?>() is { } v && !(v > 0f && float.IsFinite(v)))
                r.AddError("--fixed-dt must be a positive number of seconds, such as 0.016667.");
        });

        var remote = new Option<string>("--remote-config")
        {
            Description = "Remote configuration source: a JSON file (path or file: URI) or an http(s) address",
            HelpName = "SOURCE",
        };

        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "Lowest level written to the log: info, warning or error",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => LogLevel.Info,
            CustomParser = ParseLogLevel,
        };

        var mission = new Option<int?>("--mission")
        {
            Description = "Start robot mission N at once, as the robot selection's Select would (0-16 campaign, 17 up contracts)",
            HelpName = "N",
        };
        mission.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--mission must be 0 or more.");
        });

        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the autopilot play the mission through the same controls a player uses",
        };

        var root = new RootCommand("Shiftbot: drive a transforming robot through the city.")
        {
            dataDir, scene, frames, screenshot, headless, fixedDt, remote, logLevel, mission, autopilot,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window to draw in; it cannot be combined with --headless.");
            if (r.GetValue(mission) != null && r.GetValue(scene) is { } sc && sc != GameScenes.GamePlay)
                r.AddError("--mission plays in the \"" + GameScenes.GamePlay + "\" scene; it cannot be combined with --scene " + sc + ".");
        });

        root.SetAction(parse =>
        {
            var dir = parse.GetValue(dataDir);
            var options = new LaunchOptions
            {
                DataDirectory = Path.GetFullPath(string.IsNullOrWhiteSpace(dir) ? DataFolder.Default() : dir),
                Scene = parse.GetValue(scene),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
                Headless = parse.GetValue(headless),
                FixedDeltaTime = parse.GetValue(fixedDt),
                RemoteConfigSource = parse.GetValue(remote),
                LogLevel = parse.GetValue(logLevel),
                Mission = parse.GetValue(mission),
                Autopilot = parse.GetValue(autopilot),
            };
            return run(options);
        });
        return root;
    }

    static LogLevel ParseLogLevel(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return LogLevel.Info;
        var text = r.Tokens[0].Value.Trim().ToLowerInvariant();
        switch (text)
        {
            case "info": return LogLevel.Info;
            case "warning": case "warn": return LogLevel.Warning;
            case "error": return LogLevel.Error;
        }
        r.AddError(string.Create(CultureInfo.InvariantCulture,
            $"--log-level \"{r.Tokens[0].Value}\" is not a log level; use one of: {string.Join(", ", LogLevelNames)}."));
        return LogLevel.Info;
    }
}
