/*
 * Checks that a recorded run of a small headless game plays back frame for frame, and that a
 * spoiled file is refused. Record drives the scene with scripted input while a recorder listens to
 * the host's frame events, and returns the bytes; Replay feeds such bytes to a fresh host that
 * gets no other input. Both use Digest, which reads the walker that the latest scene load left in
 * _walker. Recorder and player are attached before the scene loads, because Walker.Start already
 * reads the clock and starts background work.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.Storage;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Tests.Replay;

/// <summary>
/// Walker.Speed, _walker, the input state and the installed store are static, so these tests must
/// not overlap with others that touch them; xUnit runs the tests of one collection one after
/// another.
/// </summary>
[Collection("Statics")]
public sealed class ReplayTests
{
    const string Version = "9.9.9";

    /// <summary>Plays from input, the random source, the wall clock, a stored value and work finished on another thread.</summary>
    sealed class Walker : Behaviour
    {
        /// <summary>
        /// Changed by a test to make a replay diverge. The value outlives the host, so it has to be
        /// set back to 4.
        /// </summary>
        public static float Speed = 4f;
        public Vector3 at;
        public float yaw;
        public int jumps, hour, bonus, clicks;

        protected internal override void Start()
        {
            hour = GameClock.Now.Hour;
            at.X = Prefs.GetInt("start x");
            // The result arrives from a pool thread at an unpredictable moment, and Post hands the
            // write of bonus to the main thread. The frame it lands in can differ from run to run,
            // unless a replay holds it to the recorded one.
            Task.Run(() => 7).ContinueWith(t => MainThread.Post(() => bonus = t.Result));
        }

        protected internal override void Update()
        {
            at.X += InputState.GetAxis("Horizontal") * Speed * Time.deltaTime;
            at.Z += InputState.GetAxis("Vertical") * Speed * Time.deltaTime;
            yaw += InputState.mouseDelta.X * 0.1f;
            // GetKeyDown is true only in the frame of the press, so a held key draws one random
            // number. A press lost or added in a replay would shift the later draws too.
            if (InputState.GetKeyDown(KeyCode.Space)) { jumps++; at.Y += GameRandom.Range(0.5f, 1.5f); }
            if (InputState.GetMouseButtonDown(0)) clicks++;
            at.Y = MathF.Max(0f, at.Y - Time.deltaTime);
        }
    }

    static Walker? _walker;

    /// <summary>
    /// What a replay could get wrong leaves a trace here: x, z, yaw and clicks follow the input, y
    /// the random source, hour the clock and bonus the background work. The names appear in the
    /// mismatch text, where tests look for "x: recorded".
    /// </summary>
    static void Digest(StateDigest d)
    {
        var w = _walker!;
        d.Add("x", w.at.X); d.Add("y", w.at.Y); d.Add("z", w.at.Z); d.Add("yaw", w.yaw);
        d.Add("jumps", w.jumps); d.Add("hour", w.hour); d.Add("bonus", w.bonus); d.Add("clicks", w.clicks);
    }

    /// <summary>
    /// Loading the scene replaces _walker, so it belongs to the latest host. The store goes in at
    /// app start, before Walker.Start reads "start x"; with null the hook leaves Prefs alone.
    /// </summary>
    static HeadlessHost Host(int seed, IKeyValueStore? store = null) => new(new HeadlessHostOptions
    {
        Seed = seed,
        RegisterScenes = () => SceneManager.Register("walk", _ => _walker = new GameObject("walker").AddComponent<Walker>()),
        OnAppStart = _ => { if (store != null) Prefs.Install(store); },
    });

    /// <summary>A hand on the keyboard and mouse for <paramref name="frames"/> frames, as a host would report it.</summary>
    static void Play(HeadlessHost host, int frames, Action? eachFrame = null)
    {
        for (int f = 0; f < frames; f++)
        {
            // In each 90 frames the axis is 1 for frames 0 to 39, -0.5 for 40 to 59 and 0 for the
            // rest.
            InputState.SetAxis("Horizontal", f % 90 < 40 ? 1f : f % 90 < 60 ? -0.5f : 0f);
            InputState.SetAxis("Vertical", f < 100 ? 1f : 0f);
            // Held for frames 10 to 13 of each 50, which makes one jump per 50 frames: 6 in a run
            // of 300.
            InputState.SetKey(KeyCode.Space, f % 50 is >= 10 and < 14);
            InputState.SetMousePosition(new Vector2(640 + f % 30, 360));
            InputState.SetMouseButton(0, f % 70 < 3);
            // Comes after the input is set and before the step, so a wait in here holds back the
            // frame about to be played.
            eachFrame?.Invoke();
            host.Step();
        }
    }

    static byte[] Record(int seed, int frames, out int length)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("start x", 3);
        using var host = Host(seed, store);
        var rec = new ReplayRecorder(new ReplayHeader
        {
            GameVersion = Version, FrameTime = host.FrameTime, Seed = seed, DigestEveryFrames = 30,
            Launch = { new("scene", "walk") }, SavedValues = ReplayHeader.ValuesOf(Prefs.Store),
        }, Digest);
        rec.Attach();
        // Play sets the input before it calls Step, so the capture sees what this frame's Update
        // is going to read.
        host.BeforeFrame += rec.CaptureInput;
        host.AfterFrame += rec.EndFrame;
        host.LoadScene("walk");
        // the background work lands at frame 10 of the recording; the replay must see it there, whenever its own finishes
        int f = 0;
        Play(host, frames, () => { if (++f == 10) SpinWait.SpinUntil(() => MainThread.Pending > 0 || _walker!.bonus != 0, 10_000); });
        rec.Finish();
        length = rec.Length;
        return rec.ToFile();
    }

    /// <summary>Replays headless with no input of its own; <paramref name="eachFrame"/> may change the game on the way.</summary>
    static ReplayPlayer Replay(byte[] file, bool stop = true, Action<int>? eachFrame = null, IKeyValueStore? store = null)
    {
        var player = ReplayPlayer.FromBytes(file, Version);
        player.StopOnMismatch = stop;
        // The recorded seed and saved values restore the starting state. A store passed in takes
        // the place of the saved values, which is how a test forces a mismatch.
        using var host = Host(player.Header.Seed, store ?? player.Header.CreateStore());
        host.BeforeFrame += () => player.ApplyInput();
        host.AfterFrame += player.EndFrame;
        player.Attach(Digest);
        host.LoadScene(player.Header.LaunchValue("scene")!);
        // A player that stops on a mismatch finishes there, otherwise at the end of the recording.
        // The callback gets the frame number as it stands before the step.
        while (!player.Finished)
        {
            eachFrame?.Invoke(player.Frame);
            host.Step();
        }
        player.Detach();
        return player;
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_digests_on_other_seeds_too()
    {
        foreach (int seed in new[] { 1, 77, -4242 })
        {
            var file = Record(seed, 300, out _);
            var p = Replay(file);
            Assert.Null(p.FirstMismatch);
            Assert.Equal(300, p.Frame);
            // 300 frames with a digest every 30.
            Assert.Equal(10, p.DigestsMatched);
            Assert.Equal(seed, p.Header.Seed);
        }
        Walker.Speed = 4f;
    }

    [Fact]
    public void A_changed_tuning_value_shows_as_the_first_differing_frame_and_what_differs()
    {
        var file = Record(5, 300, out _);
        try
        {
            var stopped = Replay(file, stop: true, eachFrame: f => Walker.Speed = f >= 100 ? 4.5f : 4f);
            Assert.NotNull(stopped.FirstMismatch);
            Assert.Equal(120, stopped.FirstMismatch!.Frame); // the first digest after the change
            Assert.Contains("x: recorded", stopped.FirstMismatch.Differences);
            Assert.Equal(120, stopped.Frame);

            var goesOn = Replay(file, stop: false, eachFrame: f => Walker.Speed = f >= 100 ? 4.5f : 4f);
            Assert.Equal(300, goesOn.Frame);
            // The digests at 30, 60 and 90 precede the change at 100. Position adds up over time,
            // so the seven from 120 to 300 stay different.
            Assert.Equal(3, goesOn.DigestsMatched);
            Assert.Equal(7, goesOn.DigestsDiffered);
            Assert.Contains("first difference at frame 120", goesOn.Summary());
        }
        finally { Walker.Speed = 4f; }
    }

    [Fact]
    public void A_replay_depends_on_the_recorded_saved_values_and_gets_the_recorded_clock_and_background_work()
    {
        var file = Record(9, 60, out _);
        Assert.Equal(3, ReplayPlayer.FromBytes(file, Version).Header.CreateStore().GetInt("start x"));
        var p = Replay(file);
        Assert.Null(p.FirstMismatch);
        // The replay loaded the scene again, so this is its walker and not the recorded one.
        Assert.Equal(7, _walker!.bonus);

        // the same input from other saved values ends elsewhere, and the digest says so
        var other = Replay(file, store: new MemoryKeyValueStore());
        // The empty store has no "start x", so x does not begin at the recorded 3 and the first
        // digest already differs.
        Assert.Equal(30, other.FirstMismatch!.Frame);
        Assert.StartsWith("x: recorded ", other.FirstMismatch.Differences);
    }

    [Fact]
    public void Measured_frame_times_are_kept_finely_keep_pace_with_the_clock_and_replay_step_for_step()
    {
        byte[] file;
        double measuredSum = 0, playedSum = 0;
        using (var host = Host(4))
        {
            var rec = new ReplayRecorder(new ReplayHeader { GameVersion = Version, FrameTime = 1f / 60f, Seed = 4, DigestEveryFrames = 30 }, Digest);
            rec.Attach();
            int f = 0;
            host.BeforeFrame += () =>
            {
                rec.CaptureInput();
                // a window under load: 14 to 24 ms frames
                float measured = (14 + (f++ * 7919 % 11)) / 1000f;
                // 7919 % 11 is 10, so the first frames measure 14, 24 and 23 ms, and the eleven
                // lengths then repeat.
                measuredSum += measured;
                // The host must play the delta the recorder kept, not the measured one: the replay
                // knows only the kept value and would otherwise take other steps.
                host.FrameTime = rec.KeepFrameDelta(measured);
                playedSum += host.FrameTime;
            };
            host.AfterFrame += rec.EndFrame;
            host.LoadScene("walk");
            Play(host, 240);
            rec.Finish();
            file = rec.ToFile();
        }
        // what is rounded off one frame is played the next
        Assert.InRange(playedSum - measuredSum, -1.0 / ReplayFormat.DeltaUnitsPerSecond, 1.0 / ReplayFormat.DeltaUnitsPerSecond);

        var player = ReplayPlayer.FromBytes(file, Version);
        player.StopOnMismatch = true;
        double replayedSum = 0;
        using (var host = Host(4, player.Header.CreateStore()))
        {
            host.BeforeFrame += () => { player.ApplyInput(); host.FrameTime = player.FrameDelta; replayedSum += host.FrameTime; };
            host.AfterFrame += player.EndFrame;
            player.Attach(Digest);
            host.LoadScene("walk");
            while (!player.Finished) host.Step();
            player.Detach();
        }
        Assert.Null(player.FirstMismatch);
        Assert.Equal(8, player.DigestsMatched);
        Assert.Equal(playedSum, replayedSum, 9);
    }

    [Fact]
    public void Idle_frames_cost_a_byte_and_recording_allocates_nothing_per_frame()
    {
        using var host = Host(1);
        // The digest interval is far beyond the frames played here, so no digest adds to the byte
        // count or the allocations.
        var rec = new ReplayRecorder(new ReplayHeader { GameVersion = Version, FrameTime = host.FrameTime, Seed = 1, DigestEveryFrames = 1_000_000 }, Digest);
        rec.Attach();
        host.BeforeFrame += rec.CaptureInput;
        host.AfterFrame += rec.EndFrame;
        host.LoadScene("walk");
        Play(host, 120);
        int before = rec.Length;
        host.Step(600);
        // the first idle frame notes the released pointer delta; every other costs its end-of-frame byte
        Assert.InRange(rec.Length - before, 600, 600 + 32);

        Play(host, 200); // the buffer grows to its size once
        // The counter covers this thread only, so the pool work begun by Walker.Start does not
        // disturb it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Play(host, 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        rec.Finish();
    }

    /// <summary>
    /// Pairs a piece of the expected message with a function that spoils a good recording: eight
    /// foreign bytes at the start, half the length, one flipped bit in the middle, only 12 bytes,
    /// another value in byte 8, and nothing at all. The property has to be public and static for
    /// MemberData.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "not a Shiftbot replay", f => "PNG....."u8.ToArray().Concat(f.Skip(8)).ToArray() },
        { "damaged", f => f.Take(f.Length / 2).ToArray() },
        { "damaged", f => { var c = (byte[])f.Clone(); c[c.Length / 2] ^= 0x40; return c; } },
        { "damaged", f => f.Take(12).ToArray() },
        { "format", f => { var c = (byte[])f.Clone(); c[8] = 9; return c; } },
        { "not a Shiftbot replay", _ => Array.Empty<byte>() },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_the_reason(string reason, Func<byte[], byte[]> spoil)
    {
        var file = Record(3, 90, out _);
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayPlayer.FromBytes(spoil(file), Version));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_recording_of_another_version_is_refused_and_one_that_cannot_be_read_too()
    {
        var file = Record(3, 30, out _);
        // Record wrote 9.9.9 into the header; a difference in the last part alone is enough for a
        // refusal.
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayPlayer.FromBytes(file, "9.9.10"));
        Assert.Contains("recorded with Shiftbot 9.9.9; this is Shiftbot 9.9.10", e.Message);
        var missing = Assert.Throws<ReplayRefusedException>(() => ReplayPlayer.Load("/nonexistent/run.sbreplay", Version));
        Assert.Contains("cannot be read", missing.Message);
    }
}
