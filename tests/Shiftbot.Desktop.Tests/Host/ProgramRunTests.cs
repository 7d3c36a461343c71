/*
 * Tests the command line at two depths. Parse hands arguments to LaunchCommand inside the test
 * process, with a callback that stores the resulting options instead of starting a game, so
 * refusals and defaults can be checked quickly. RunProgram starts the built program through
 * ProgramProcess, and those tests judge it by exit code, console text and the files it leaves in
 * its data directory. The seed test stands between the two: it calls AppStartup.StartScene here
 * and so touches the random generator shared by the whole process.
 */
using System.CommandLine;
using System.Diagnostics;
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Core;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>The program as a user starts it: its options, no display, and a headless run.</summary>
[Collection("Desktop")]
public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so a log
    /// or settings file found here comes from that case alone.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-run-").FullName;

    public void Dispose()
    {
        // A file still held open, or a directory already gone, must not turn a passed test into a
        // failure. Only IOException is swallowed; a permission error (UnauthorizedAccessException)
        // still surfaces.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs the real command with a harmless action. Options stays null unless parsing and
    /// validation both let the action run, so a null there means that the program would not have
    /// started.
    /// </summary>
    static (int Code, LaunchOptions? Options, string Errors) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        var error = new StringWriter();
        // Standard output goes to a writer that is not kept, and error text to the one returned.
        // Assertions on Errors therefore prove that a message went to the error stream.
        int code = LaunchCommand.Run(LaunchCommand.Build(o =>
        {
            seen = o;
            return 0;
        }), args, new InvocationConfiguration { Output = new StringWriter(), Error = error });
        return (code, seen, error.ToString());
    }

    /// <summary>
    /// The rows sit on the edges of the accepted ranges: missions -1 and 22 around 0 to 21, stunt
    /// levels 0 and 6 around 1 to 5. 99999999999 is all digits but above the int maximum of
    /// 2147483647, and NaN is text that float parsing accepts, so a check for parse failure alone
    /// would let it through. Each message is matched as a substring, which is why some rows give
    /// only its beginning.
    /// </summary>
    [Theory]
    [InlineData("--scene", "Nowhere", "Nowhere")]
    [InlineData("--frames", "-1", "--frames \"-1\" is not a whole number of frames")]
    [InlineData("--frames", "abc", "--frames \"abc\" is not a whole number of frames")]
    [InlineData("--frames", "99999999999", "--frames \"99999999999\" is not a whole number")]
    [InlineData("--log-level", "loud", "--log-level \"loud\" is not a log level")]
    [InlineData("--fixed-dt", "0", "--fixed-dt \"0\" is not a positive number")]
    [InlineData("--fixed-dt", "xyz", "--fixed-dt \"xyz\" is not a positive number")]
    [InlineData("--fixed-dt", "NaN", "--fixed-dt \"NaN\" is not a positive number")]
    [InlineData("--screenshot", "shot.bmp", "must end in .png")]
    [InlineData("--mission", "abc", "--mission \"abc\" is not a mission number from 0 to 21")]
    [InlineData("--mission", "22", "--mission \"22\" is not a mission number from 0 to 21")]
    [InlineData("--mission", "-1", "--mission \"-1\" is not a mission number")]
    [InlineData("--seed", "1.5", "--seed \"1.5\" is not a whole number")]
    [InlineData("--stunt-level", "0", "--stunt-level \"0\" is not a stunt level from 1 to 5")]
    [InlineData("--stunt-level", "6", "--stunt-level \"6\" is not a stunt level from 1 to 5")]
    public void Bad_option_values_are_refused_with_one_line_and_exit_code_1(string option, string value, string message)
    {
        var (code, options, errors) = Parse(option, value);
        Assert.Equal(LaunchCommand.BadUsageExitCode, code);
        // The action was not reached: a refused value must stop the start itself, not merely print
        // a complaint on the way.
        Assert.Null(options);
        Assert.Contains(message, errors);
        // the message alone: no help screen, no stack trace
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// A valid second option brings the rules about combined options into play while the mission
    /// value cannot be read. The refusal has to stay a plain message even if such a rule looks at
    /// the unreadable value.
    /// </summary>
    [Fact]
    public void A_bad_mission_next_to_a_scene_is_still_one_message()
    {
        var (code, _, errors) = Parse("--mission", "abc", "--scene", "Sandbox");
        Assert.Equal(1, code);
        Assert.Contains("--mission \"abc\"", errors);
        Assert.DoesNotContain("Exception", errors);
    }

    [Theory]
    [InlineData("--mission", "3", "--stunt-endless", "each start a game at once")]
    [InlineData("--stunt-level", "2", "--stunt-endless", "each start a game at once")]
    [InlineData("--stunt-level", "2", "--scene", "cannot be combined with --scene")]
    public void One_start_at_once_and_the_stunt_starts_choose_their_own_scene(string a, string b, string c, string message)
    {
        // --scene takes a value and --stunt-endless does not, so only the --scene row gets
        // "Sandbox" appended. Without it the parser would complain about a missing argument and
        // the combination rule would go untested.
        var args = c == "--scene" ? new[] { a, b, c, "Sandbox" } : new[] { a, b, c };
        var (code, _, errors) = Parse(args);
        Assert.Equal(1, code);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// The message comes first because a params array has to be last, which lets the rows carry two
    /// to four arguments. --tutorial with the Sandbox scene is refused here, while the same option
    /// with GamePlay is accepted in Options_arrive_validated_and_complete.
    /// </summary>
    [Theory]
    [InlineData("each start a game at once", "--tutorial", "--mission", "3")]
    [InlineData("each start a game at once", "--tutorial", "--stunt-endless")]
    [InlineData("--tutorial plays in the \"GamePlay\" scene", "--tutorial", "--scene", "Sandbox")]
    [InlineData("--tutorial, --stunt-level", "--replay", "x.sbreplay", "--tutorial")]
    public void The_training_is_one_more_start_at_once(string message, params string[] args)
    {
        var (code, _, errors) = Parse(args);
        Assert.Equal(1, code);
        Assert.Contains(message, errors);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Screenshots_need_a_window()
    {
        var (code, _, errors) = Parse("--headless", "--screenshot", "a.png");
        Assert.Equal(1, code);
        Assert.Contains("cannot be combined with --headless", errors);
    }

    [Fact]
    public void Options_arrive_validated_and_complete()
    {
        // Values are chosen to show what validation does to them. The relative data and screenshot
        // paths must come back absolute, resolved against the current directory, while the remote
        // source must stay as typed because it may also be a URL. Zero frames and a negative seed
        // are legal.
        var (code, o, _) = Parse("--data-dir", "rel/dir", "--scene", "Sandbox", "--frames", "0", "--screenshot", "out/x.png",
            "--fixed-dt", "0.02", "--remote-config", "cfg.json", "--log-level", "Warning", "--seed", "-42");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal(Path.GetFullPath("rel/dir"), o!.DataDirectory);
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal(0, o.Frames);
        Assert.Equal(Path.GetFullPath("out/x.png"), o.ScreenshotPath);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal("cfg.json", o.RemoteConfigSource);
        Assert.Equal(LogLevel.Warning, o.LogLevel);
        Assert.Equal(-42, o.Seed);
        Assert.False(o.Headless);
        // The top of each range is accepted: 21 and 5 here pair with the refused 22 and 6 above,
        // so a limit that is off by one fails on one side or the other.
        Assert.Equal(21, Parse("--mission", "21").Options!.Mission);
        Assert.Equal(5, Parse("--stunt-level", "5", "--autopilot").Options!.StuntLevel);
        Assert.True(Parse("--stunt-endless").Options!.StuntEndless);
        Assert.True(Parse("--tutorial", "--autopilot").Options!.Tutorial);
        Assert.True(Parse("--tutorial", "--scene", "GamePlay").Options!.Tutorial);

        // With no arguments the action still runs. Frames and Seed must be null rather than 0,
        // since 0 is a value a user can give and has to stay distinguishable from "not given".
        var (_, defaults, _) = Parse();
        Assert.Null(defaults!.Scene);
        Assert.Null(defaults.Frames);
        Assert.Equal(LogLevel.Info, defaults.LogLevel);
        Assert.Null(defaults.Seed);
        Assert.True(Path.IsPathFullyQualified(defaults.DataDirectory));
    }

    [Fact]
    public void The_seed_makes_the_game_random_numbers_repeat()
    {
        // Starts the scene anew with the given seed and takes the next three numbers. The arrays
        // are compared element by element, so the same seed must repeat the sequence in order,
        // including any numbers the scene start itself draws.
        float[] Draw(int? seed)
        {
            AppStartup.StartScene(new LaunchOptions { DataDirectory = _dir, Seed = seed });
            return new[] { GameRandom.Value, GameRandom.Value, GameRandom.Range(0f, 100f) };
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        // GameRandom is static and outlives this test. Reseeding it keeps later tests in the
        // process from continuing the sequence that seed 8 left behind.
        GameRandom.Seed(12345);
    }

    /// <summary>
    /// The compiler fills in this source file's path at the call, so the result does not depend on
    /// the working directory. From the Host folder the three steps up lead through
    /// Shiftbot.Desktop.Tests and tests to the repository root; moving the file to another depth
    /// means changing their number.
    /// </summary>
    static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// A full start from the splash with the sample remote document: the push token reaches the analytics
    /// file and the settings store, and never the log, in the clear or otherwise whole.
    /// </summary>
    [Fact]
    public void A_full_start_publishes_the_push_token_without_ever_logging_it()
    {
        var sample = Path.Combine(Repo(), "config", "remote.example.json");
        var (code, stdout, err) = RunProgram(_ => { }, "--headless", "--frames", "1500", "--data-dir", _dir, "--remote-config", sample);
        Assert.True(code == 0, "exit " + code + ": " + err);
        string token;
        // Read only after the program has exited, and closed again at once, so the store is not
        // held open while the other files are examined or the directory is deleted.
        using (var store = Engine.Storage.SettingsStore.Open(_dir)) token = store.GetString(Engine.Services.LocalPushMessaging.TokenKey);
        // Guards the checks below: the slice token[..4] throws on fewer than four characters, and
        // a very short token could turn up in the log by chance.
        Assert.True(token.Length > 20, "no token stored");
        var log = File.ReadAllText(Path.Combine(_dir, AppStartup.LogFileName));
        Assert.Contains("remote config used: source ", log);
        // The log may show the first four characters and an ellipsis, nothing more: a token
        // starting "abcdefgh" would appear as "abcd…". The next two checks look for the whole
        // token in the log and on both console streams.
        Assert.Contains("analytics: user property installation_id = " + token[..4] + "\u2026", log);
        Assert.DoesNotContain(token, log);
        Assert.DoesNotContain(token, stdout + err);
        var analytics = File.ReadAllText(Path.Combine(_dir, Engine.Services.LocalAnalytics.FileName));
        // The match needs compact JSON with the value directly after the name, so a change of
        // spacing or property order in the analytics file fails here too.
        Assert.Contains("\"name\":\"installation_id\",\"value\":\"" + token + "\"", analytics);
    }

    /// <summary>
    /// "malformed" and "fifo" are keywords that the test replaces with a file it makes in its own
    /// directory; the other entries are passed on as they stand. Some of these sources fail at
    /// once, while others could hold a reader for ever: /dev/zero has no end, and a pipe without a
    /// writer blocks when opened. ProgramProcess turns such a hang into a failure after 120
    /// seconds.
    /// </summary>
    public static TheoryData<string> HostileSources => new() { "malformed", "/etc/passwd", "fifo", "/dev/zero", "http://127.0.0.1:9/remote.json" };

    /// <summary>Whatever the remote source is, the game starts the same, and one line says what it uses instead.</summary>
    [Theory]
    [MemberData(nameof(HostileSources))]
    public void A_hostile_remote_source_starts_cleanly_with_one_line_saying_why(string source)
    {
        if (source == "malformed")
        {
            source = Path.Combine(_dir, "broken.json");
            // The document breaks off inside the word "true", so it is readable as a file but not
            // as JSON.
            File.WriteAllText(source, "{ \"UpdateUI\": tru");
        }
        else if (source == "fifo")
        {
            source = Path.Combine(_dir, "pipe");
            using var mk = Process.Start("mkfifo", source);
            // The pipe has to exist before the program looks for it, hence the wait. Nothing in
            // the test writes to it.
            mk.WaitForExit();
        }
        var (code, _, err) = RunProgram(_ => { }, "--headless", "--frames", "1500", "--data-dir", _dir, "--remote-config", source);
        Assert.True(code == 0, "exit " + code + ": " + err);
        var log = File.ReadAllLines(Path.Combine(_dir, AppStartup.LogFileName));
        // Assert.Single with a predicate demands exactly one matching line, so a repeated report
        // fails just as a missing one does. That line must also give the error and list the
        // built-in values.
        var used = Assert.Single(log, l => l.Contains("remote config used: source "));
        Assert.Contains("fetch failed (error: ", used);
        Assert.Contains("; built-in: UpdateUI, ", used);
        // Proof that the failed fetch did not cut the run short: all 1500 requested frames were
        // played.
        Assert.Contains(log, l => l.Contains("stopped after 1500 frames"));
    }

    static (int Code, string Out, string Err) RunProgram(Action<ProcessStartInfo> env, params string[] args) => ProgramProcess.Run(env, args);

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_2()
    {
        var (code, _, err) = RunProgram(psi =>
        {
            // The edit touches only the child's copy of the environment. Both variables have to
            // go, because a machine may offer a display through X11 or through Wayland. Exit code
            // 2 keeps this case apart from bad usage, which is 1.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, "--data-dir", _dir, "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("needs a graphical display", err);
    }

    [Fact]
    public void Headless_run_of_the_sandbox_exits_cleanly_and_writes_the_log()
    {
        var (code, stdout, err) = RunProgram(_ => { }, "--headless", "--frames", "30", "--scene", "Sandbox", "--data-dir", _dir);
        Assert.True(code == 0, "exit " + code + ": " + err);
        var log = File.ReadAllText(Path.Combine(_dir, AppStartup.LogFileName));
        Assert.Contains("starting (headless)", log);
        Assert.Contains("stopped after 30 frames", log);
        // The console gets the same lines.
        Assert.Contains("stopped after 30 frames", stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "settings.db")));
        // a --frames run ends with its frame figures; all 30 frames were warm-up, and headless draws nothing
        Assert.Contains("\nframe stats: frames=0 update_mean_ms=0.000 update_p99_ms=0.000 update_max_ms=0.000 " +
                        "draw_mean_ms=0.000 draw_p99_ms=0.000 fps=0.0 alloc_bytes_per_frame=0.0\n", stdout.ReplaceLineEndings("\n"));
    }

    [DesktopFact]
    public void Window_run_draws_the_sandbox_quits_after_its_frames_and_keeps_the_last_frame()
    {
        // Nothing in the test creates the "shots" directory, so the program has to make it before
        // saving.
        var shot = Path.Combine(_dir, "shots", "sandbox.png");
        var (code, stdout, err) = RunProgram(_ => { }, "--scene", "Sandbox", "--frames", "20", "--fixed-dt", "0.05",
            "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, "exit " + code + ": " + err);
        Assert.Contains("quitting after 20 frames", stdout);
        // Timings vary from run to run, so only the shape of the line is checked. Line endings are
        // normalised first because in multiline mode $ matches before \n only, and a \r in front
        // of it would spoil the match.
        Assert.Matches(@"(?m)^frame stats: frames=\d+ update_mean_ms=[\d.]+ update_p99_ms=[\d.]+ update_max_ms=[\d.]+ " +
                       @"draw_mean_ms=[\d.]+ draw_p99_ms=[\d.]+ fps=[\d.]+ alloc_bytes_per_frame=[\d.]+$", stdout.ReplaceLineEndings("\n"));
        Assert.True(File.Exists(shot), "no screenshot");

        // The pixels lie in native memory that the garbage collector does not free, so the finally
        // block unloads them even when a check fails.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // The sandbox's ad strip runs across the bottom: orange buttons on a dark panel (away from their captions).
            var button = Raylib_cs.Raylib.GetImageColor(image, 60, 565);
            // Green is bounded on both sides to pin the hue: (230, 120, 30) passes, a yellow of
            // (230, 200, 30) is too green and a red of (230, 20, 30) not green enough.
            Assert.True(button.R > 180 && button.G is > 80 and < 160 && button.B < 60, "ad button: " + Colors.Show(button));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
