using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The command line's recording and replaying for both hosts: <c>--record FILE</c> keeps the whole run and
/// writes it on quit; <c>--replay FILE</c> plays one back instead of the devices and reports the first
/// difference of state.
/// </summary>
sealed class RunRecording
{
    public const int DifferedExitCode = 3;
    public const float DefaultFrameTime = 1f / 60f;
    public const float DigestEverySeconds = 2f;

    readonly LaunchOptions _options;
    Scene? _scene;

    /// <summary>A viewer of the replay starts watching at this frame (the last mission's start); 0 from the first.</summary>
    public int WatchFrom => Player?.Header.LaunchValue(ReplayRecorder.WatchFromKey) is { } v &&
                            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 0;

    /// <summary>The launch value that names the remote configuration's source of a recorded run.</summary>
    public const string RemoteConfigKey = "remote-config";

    /// <summary>Where the remote configuration is read from: a replay reads the recorded run's source.</summary>
    public string? RemoteConfigSource => Player != null ? Player.Header.LaunchValue(RemoteConfigKey) : _options.RemoteConfigSource;

    public ReplayRecorder? Recorder { get; private set; }
    public ReplayPlayer? Player { get; }

    RunRecording(LaunchOptions options, ReplayPlayer? player)
    {
        _options = options;
        Player = player;
    }

    /// <summary>Opens the replay asked for; null with a message on standard error when it is refused.</summary>
    public static RunRecording? Open(LaunchOptions options)
    {
        if (options.ReplayPath == null) return new RunRecording(options, null);
        try
        {
            var player = ReplayPlayer.Load(options.ReplayPath, RunStart.GameVersion);
            player.StopOnMismatch = !options.ReplayGoesOn;
            return new RunRecording(options, player);
        }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine("replay refused: " + e.Message);
            return null;
        }
    }

    /// <summary>The frame time of the run: a replay's own, a recording's fixed one, or what the command line asked.</summary>
    public float? FrameTime => Player?.Header.FrameTime ?? (_options.RecordPath != null ? _options.FixedDeltaTime ?? DefaultFrameTime : _options.FixedDeltaTime);

    /// <summary>
    /// The time step of this frame, after its input: a replay's recorded one, the fixed one of a recording or of
    /// <c>--fixed-dt</c>, else <paramref name="measured"/>, which the run's recording keeps (rounded finely) so that a
    /// replay of a window session steps as it did.
    /// </summary>
    public float FrameDelta(float measured)
    {
        if (Player is { Finished: false } p) return p.FrameDelta;
        if (FrameTime is { } fixedTime) return fixedTime;
        return Recorder != null ? Recorder.KeepFrameDelta(measured) : measured;
    }

    /// <summary>A replay runs on a copy of the saved values it started from; the player's store is never touched.</summary>
    public IKeyValueStore? ReplayStore => Player?.Header.CreateStore();

    /// <summary>
    /// Seeds the random numbers, starts the recording or the replay and returns the first scene. Call after the
    /// app-start reset and the store install, before the first scene is built.
    /// </summary>
    /// <param name="keepInMemory">Record even without <c>--record</c>, for "Save replay" (the window does).</param>
    public string Begin(bool keepInMemory = false)
    {
        int seed;
        List<KeyValuePair<string, string>> launch;
        if (Player != null)
        {
            seed = Player.Header.Seed;
            launch = Player.Header.Launch;
            Log.Info("replay: playing \"" + _options.ReplayPath + "\" (" + Player.RecordedFrames.ToString(CultureInfo.InvariantCulture) + " frames, seed " +
                     seed.ToString(CultureInfo.InvariantCulture) + ")");
            Player.Mismatch += m => Log.Warning("replay: state differs at " + m);
            Player.Attach(RunDigest.Fill);
        }
        else
        {
            // Without --seed every run differs; the seed is logged so that any run can be repeated.
            seed = _options.Seed ?? Environment.TickCount;
            Log.Info("random seed: " + seed.ToString(CultureInfo.InvariantCulture) + (_options.Seed == null ? " (repeat with --seed)" : ""));
            launch = RunStart.Describe(_options.Scene, _options.Mission, _options.StuntLevel, _options.StuntEndless, _options.Autopilot, _options.Tutorial);
            // a replay fetches from the same source (its answer is read again, not kept in the file)
            if (!string.IsNullOrWhiteSpace(_options.RemoteConfigSource)) launch.Add(new(RemoteConfigKey, Absolute(_options.RemoteConfigSource.Trim())));
        }
        GameRandom.Seed(seed);
        // the digests' names now, not at the first digest (two seconds into play, a fight perhaps)
        RunDigest.Prepare();
        if (_options.RecordPath != null || (keepInMemory && Player == null))
        {
            float frameTime = FrameTime ?? DefaultFrameTime;
            Recorder = new ReplayRecorder(new ReplayHeader
            {
                GameVersion = RunStart.GameVersion,
                FrameTime = frameTime,
                Seed = seed,
                Launch = launch,
                SavedValues = ReplayHeader.ValuesOf(Prefs.Store),
                DigestEveryFrames = Math.Max(1, (int)MathF.Round(DigestEverySeconds / frameTime)),
            }, RunDigest.Fill);
            Recorder.Attach();
            ReplayShelf.Install(Recorder, _options.DataDirectory);
        }
        return RunStart.Prepare(launch);
    }

    /// <summary>
    /// After the frame's input: the ad overlay's actions of this frame go into the recording, or, in a replay, the
    /// recorded ones are done again at the same point of the frame.
    /// </summary>
    public void HostActions(AdOverlay ads)
    {
        if (Player is { } p)
        {
            while (p.TakeHostAction(out byte code))
                if (AdOverlay.TryAction(code, out var action)) AdOverlay.Perform(action);
            return;
        }
        if (Recorder == null) return;
        for (int i = 0; i < ads.TakenCount; i++) Recorder.HostAction((byte)ads.TakenAt(i));
    }

    /// <summary>A file path as a full path, so a replay started elsewhere reads the same file; an address as given.</summary>
    static string Absolute(string source)
    {
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile) return source;
        try { return uri != null ? uri.LocalPath : Path.GetFullPath(source); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return source; }
    }

    /// <summary>After the engine frame: the recording's digest, the replay's comparison.</summary>
    public void EndFrame()
    {
        // a saved replay is watched from the start of the last mission or stunt level
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            if (Recorder != null && RunDigest.InPlay()) Recorder.MarkWatchFrom(RunDigest.PlayName());
        }
        Recorder?.EndFrame();
        Player?.EndFrame();
    }

    /// <summary>The run ends: the recording is written and the replay's outcome logged. Returns the exit code.</summary>
    public int End()
    {
        int code = 0;
        if (Recorder != null && _options.RecordPath != null)
        {
            Recorder.Finish();
            try
            {
                Recorder.Save(_options.RecordPath);
                double perFrame = Recorder.Frames > 0 ? (double)Recorder.Length / Recorder.Frames : 0;
                Log.Info("replay: recorded " + Recorder.Frames.ToString(CultureInfo.InvariantCulture) + " frames to \"" + _options.RecordPath + "\" (" +
                         Recorder.Length.ToString(CultureInfo.InvariantCulture) + " bytes, " + perFrame.ToString("F2", CultureInfo.InvariantCulture) + " per frame)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("replay: the recording could not be written to \"" + _options.RecordPath + "\": " + e.Message);
                code = 1;
            }
        }
        if (Player != null)
        {
            Player.Detach();
            var summary = Player.Summary();
            if (Player.FirstMismatch != null) { Log.Warning(summary); code = DifferedExitCode; }
            else Log.Info(summary);
        }
        return code;
    }
}
