/*
 * Turns the command line into one LaunchOptions record and hands it to the callback given to
 * Build. Build creates the option objects as locals, and its lambdas capture them, so the checks
 * and the final action look values up by the same objects. Checking goes in layers: custom parsers
 * and option validators judge one value, then a validator on the root command judges combinations.
 * The root's action fills the record only when none of them has added an error. Run is the second
 * step: it takes the command from Build, parses the arguments and invokes the result.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The program's options. Bad values are parse errors: System.CommandLine prints them and exits with 1. Typed
/// options parse their own tokens, so a value that is not a number is a message too, never an exception.
/// </summary>
public static class LaunchCommand
{
    /// <summary>
    /// This is the code that System.CommandLine's own parse error action returns. Run does not pass
    /// it on, so a new value here would not change the exit code.
    /// </summary>
    public const int BadUsageExitCode = 1;

    /// <summary>
    /// Only the error text of ParseLogLevel reads these names. What is accepted is decided by the
    /// switch there, so a new level has to be added in both places.
    /// </summary>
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
            // Called only for the exceptions it throws; the result is dropped and the action
            // computes the path again. The disk is not touched, so a folder that does not exist
            // yet passes.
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
        scene.Validators.Add(r =>
        {
            // A null value is left alone, so this check speaks only about a name that was really
            // given.
            var v = r.GetValueOrDefault<string>();
            if (v != null && !GameScenes.Names.Contains(v))
                r.AddError("--scene \"" + v + "\" is not a scene; use one of: " + string.Join(", ", GameScenes.Names) + ".");
        });

        // Nullable, so that "not given" (null) stays apart from --frames 0, which the parser
        // accepts.
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 0, int.MaxValue, "a whole number of frames, 0 or more"),
        };

        var screenshot = new Option<string>("--screenshot")
        {
            Description = "On exit, write the last drawn frame to this PNG file",
            HelpName = "PATH",
        };
        screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(v)) { r.AddError("--screenshot needs a file path."); return; }
            // The case of the ending does not matter: shot.PNG passes, shot.jpg does not.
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
            CustomParser = ParseFrameTime,
        };

        var remote = new Option<string>("--remote-config")
        {
            Description = "Remote configuration source: a JSON file (path or file: URI) or an http(s) address",
            HelpName = "SOURCE",
        };

        // LogLevel is not nullable, so absence cannot show as null; the default factory supplies
        // Info when the option is left out.
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "Lowest level written to the log: info, warning or error",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => LogLevel.Info,
            CustomParser = ParseLogLevel,
        };

        // Campaign missions and contracts share one numbering, with the contracts starting at
        // MissionTable.Count. The help text and the accepted range are both computed from the
        // tables, so they follow when a table grows.
        var mission = new Option<int?>("--mission")
        {
            Description = "Start robot mission N at once, as the robot selection's Select would (0-" + (MissionTable.Count - 1) +
                          " campaign, " + MissionTable.Count + "-" + ContractTable.HighestMission + " contracts)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--mission", 0, ContractTable.HighestMission,
                "a mission number from 0 to " + ContractTable.HighestMission),
        };

        var tutorial = new Option<bool>("--tutorial")
        {
            Description = "Start the training mission at once, as the main menu's Tutorial button does",
        };

        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the game's random numbers, so a run can be repeated",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue, "a whole number"),
        };

        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the autopilot play the mission through the same controls a player uses",
        };

        // The limits 1 and 5 stand in the help text, the parser call and the error text; change
        // them together.
        var stuntLevel = new Option<int?>("--stunt-level")
        {
            Description = "Start stunt level N at once (1-5) with the first vehicle and rider, as the level selection would",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--stunt-level", 1, 5, "a stunt level from 1 to 5"),
        };
        var stuntEndless = new Option<bool>("--stunt-endless")
        {
            Description = "Start the stunt mode's endless run at once with the first vehicle and rider",
        };

        var record = new Option<string>("--record")
        {
            Description = "Record the run (input, seed, start, saved values, clock readings, state digests) into this file, written on quit",
            HelpName = "FILE",
        };
        record.Validators.Add(r => PathCheck(r, "--record"));
        var replay = new Option<string>("--replay")
        {
            Description = "Play a recorded run instead of the devices and check its state digests (exit 3 when they differ)",
            HelpName = "FILE",
        };
        // Only the form of the path is checked here. Whether the recording can be played is
        // settled later, when RunRecording.Open loads it.
        replay.Validators.Add(r => PathCheck(r, "--replay"));
        var replayGoOn = new Option<bool>("--replay-go-on")
        {
            Description = "With --replay: go on past the first difference of state instead of stopping there",
        };

        var inputScript = new Option<string>("--input-script")
        {
            Description = "With --headless: take the input from this script of timed keys, axes, clicks and pad buttons",
            HelpName = "FILE",
        };
        // Unlike the recording paths, this file must exist at parse time. PathCheck has already
        // reported an empty value, so the second check skips it to avoid two messages for one
        // mistake. File.Exists is also false for a folder, which is therefore refused.
        inputScript.Validators.Add(r =>
        {
            PathCheck(r, "--input-script");
            var v = r.GetValueOrDefault<string>();
            if (!string.IsNullOrWhiteSpace(v) && !File.Exists(v)) r.AddError("--input-script \"" + v + "\" is not a file.");
        });

        // An option must be listed here to be recognised; creating it above is not enough.
        var root = new RootCommand("Shiftbot: drive a transforming robot through the city.")
        {
            dataDir, scene, frames, screenshot, headless, fixedDt, remote, logLevel, mission, tutorial, autopilot, seed, stuntLevel, stuntEndless,
            record, replay, replayGoOn, inputScript,
        };
        // The checks across options are independent, so one command line can collect several
        // messages. An option that was not given reads as null or false here.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window to draw in; it cannot be combined with --headless.");
            // Compared with null, not with zero, because mission 0 is a valid start.
            bool robotStart = ValueOrDefault(r, mission) != null || r.GetValue(tutorial);
            // Naming the GamePlay scene together with a robot start is redundant but allowed; only
            // a different scene is an error.
            if (robotStart && r.GetValue(scene) is { } sc && sc != GameScenes.GamePlay)
                r.AddError((r.GetValue(tutorial) ? "--tutorial" : "--mission") + " plays in the \"" + GameScenes.GamePlay + "\" scene; it cannot be combined with --scene " + sc + ".");
            // Counts the options that start a game at once. For example, --mission 3 --tutorial
            // gives 1 + 1 = 2 and is refused, while --stunt-level 2 alone gives 1 and passes.
            int starts = (ValueOrDefault(r, mission) != null ? 1 : 0) + (r.GetValue(tutorial) ? 1 : 0) + (ValueOrDefault(r, stuntLevel) != null ? 1 : 0) +
                         (r.GetValue(stuntEndless) ? 1 : 0);
            if (starts > 1) r.AddError("--mission, --tutorial, --stunt-level and --stunt-endless each start a game at once; give only one.");
            // One start that is not a robot start must be one of the two stunt options. With these
            // any --scene is refused, whatever its name. When starts is above 1 the message before
            // has covered it.
            if (starts == 1 && !robotStart && r.GetValue(scene) != null)
                r.AddError("--stunt-level and --stunt-endless play in the stunt scene; they cannot be combined with --scene.");
            // A replay takes its seed, frame time, launch values and remote source from the
            // recording's header, so options that would set them again are refused. --headless,
            // --frames, --screenshot, --data-dir and --log-level are not restricted by this block.
            // A new option that changes how a run plays belongs in both the condition and the
            // message.
            if (r.GetValue(replay) != null)
            {
                if (r.GetValue(record) != null) r.AddError("--record and --replay cannot be combined; replay the recording, then record anew.");
                if (starts > 0 || r.GetValue(scene) != null || ValueOrDefault(r, seed) != null || r.GetValue(autopilot) || ValueOrDefault(r, fixedDt) != null ||
                    r.GetValue(remote) != null)
                    r.AddError("--replay starts the run as it was recorded; --scene, --mission, --tutorial, --stunt-level, --stunt-endless, --seed, --autopilot, --fixed-dt and --remote-config cannot be added.");
            }
            else if (r.GetValue(replayGoOn)) r.AddError("--replay-go-on needs --replay.");
            // One message serves both cases: a run with a window, and a headless run that already
            // takes its input from a replay.
            if (r.GetValue(inputScript) != null && (!r.GetValue(headless) || r.GetValue(replay) != null))
                r.AddError("--input-script drives a --headless run; a window reads the devices and a replay its recording.");
        });

        root.SetAction(parse =>
        {
            var dir = parse.GetValue(dataDir);
            // File paths become absolute here, against the current folder at launch, so a later
            // change of folder does not move them; an option left out stays null. The remote
            // source is passed on as typed because it may be a web address.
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
                Tutorial = parse.GetValue(tutorial),
                Autopilot = parse.GetValue(autopilot),
                Seed = parse.GetValue(seed),
                StuntLevel = parse.GetValue(stuntLevel),
                StuntEndless = parse.GetValue(stuntEndless),
                RecordPath = parse.GetValue(record) is { } rec ? Path.GetFullPath(rec) : null,
                ReplayPath = parse.GetValue(replay) is { } rep ? Path.GetFullPath(rep) : null,
                ReplayGoesOn = parse.GetValue(replayGoOn),
                InputScriptPath = parse.GetValue(inputScript) is { } script ? Path.GetFullPath(script) : null,
            };
            return run(options);
        });
        return root;
    }

    /// <summary>
    /// Parses <paramref name="args"/> and runs the command. A bad value prints its one-line message (no help
    /// screen after it) and exits with <see cref="BadUsageExitCode"/>.
    /// </summary>
    public static int Run(RootCommand root, string[] args, InvocationConfiguration? configuration = null)
    {
        var parse = root.Parse(args);
        // Has to happen before Invoke, which prints the errors. A request for --help carries a
        // different action and still shows the help screen.
        if (parse.Action is ParseErrorAction errorAction) errorAction.ShowHelp = false;
        return configuration == null ? parse.Invoke() : parse.Invoke(configuration);
    }

    static void PathCheck(OptionResult r, string name)
    {
        var v = r.GetValueOrDefault<string>();
        // Returns at once, since GetFullPath would throw on an empty path and add a second
        // message.
        if (string.IsNullOrWhiteSpace(v)) { r.AddError(name + " needs a file path."); return; }
        try { Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError(name + " \"" + v + "\" is not a usable path: " + e.Message);
        }
    }

    /// <summary>The option's value for a check across options; a value that failed to parse has its own error already.</summary>
    static T? ValueOrDefault<T>(CommandResult r, Option<T> option)
    {
        // GetValue throws when the option's parser has reported an error. The callers use nullable
        // types, so default is null and reads as "not given": --mission abc --tutorial counts one
        // start and shows only the parser's message. With a plain int the default would be 0,
        // which looks like a real value.
        try { return r.GetValue(option); }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>One integer token in [min, max]; anything else is a one-line error naming the option and the value.</summary>
    static int? ParseInt(ArgumentResult r, string name, int min, int max, string expected)
    {
        // Leaves before Tokens[0] is read, which would throw on an empty list.
        if (r.Tokens.Count == 0) { r.AddError(name + " needs " + expected + "."); return null; }
        var text = r.Tokens[0].Value;
        // The range test runs on the long, so the cast cannot cut anything off: --seed 3000000000
        // parses, exceeds int.MaxValue (2147483647) and falls through to the error. Only digits
        // and a leading sign are allowed, so "1.5" and "1,000" fail as well.
        if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max)
            return (int)v;
        r.AddError(name + " \"" + text + "\" is not " + expected + ".");
        return null;
    }

    /// <summary>
    /// Accepts values above 0 and up to 1, always with a point as decimal mark, whatever the
    /// system's culture; 1e-2 works too. NaN fails the comparison with 0 and infinity the one with
    /// 1, so neither gets through.
    /// </summary>
    static float? ParseFrameTime(ArgumentResult r)
    {
        const string expected = "a positive number of seconds, such as 0.016667";
        if (r.Tokens.Count == 0) { r.AddError("--fixed-dt needs " + expected + "."); return null; }
        var text = r.Tokens[0].Value;
        // a frame longer than a second is no frame a player would see; it also keeps the physics steps bounded
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0f && v <= 1f)
            return v;
        r.AddError("--fixed-dt \"" + text + "\" is not " + expected + " (at most 1).");
        return null;
    }

    static LogLevel ParseLogLevel(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return LogLevel.Info;
        // Trimmed and lowered first, so "WARN" becomes "warn" and gives Warning.
        var text = r.Tokens[0].Value.Trim().ToLowerInvariant();
        switch (text)
        {
            case "info": return LogLevel.Info;
            case "warning": case "warn": return LogLevel.Warning;
            case "error": return LogLevel.Error;
        }
        r.AddError(string.Create(CultureInfo.InvariantCulture,
            $"--log-level \"{r.Tokens[0].Value}\" is not a log level; use one of: {string.Join(", ", LogLevelNames)}."));
        // Only fills the return value: the error just added keeps the action from running, so this
        // level does not reach the options.
        return LogLevel.Info;
    }
}
