/*
 * Replays a run whose outcome hangs on real time and other threads: a remote config fetch
 * throttled for 3 ms, a second fetch at frame 40 and a push token. The Services behaviour notes
 * the frame in which each result reached the main thread, Digest puts those numbers into the
 * recording, and the replay has to arrive at the same ones. Host installs a store and a new set of
 * services at app start, so recording and replay begin alike.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Replay;

/// <summary>The remote configuration's throttle and the push service meet a replay on the recorded frames.</summary>
[Collection("Statics")]
public sealed class ServiceTimingReplayTests : IDisposable
{
    const string Version = "9.9.9";
    readonly string _source = Path.Combine(Directory.CreateTempSubdirectory("shiftbot-remote-").FullName, "remote.json");

    public ServiceTimingReplayTests() => File.WriteAllText(_source, """{ "speed": 3 }""");

    public void Dispose()
    {
        // A temporary directory that cannot be removed does not fail the test; exceptions other
        // than IOException still surface.
        try { Directory.Delete(Path.GetDirectoryName(_source)!, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A fetch the server throttles, a second one while the throttle may still hold, and the push token.</summary>
    sealed class Services : Behaviour
    {
        public static RemoteConfigOptions? Options;
        /// <summary>
        /// Zero stands for "not seen yet" in these fields. secondThrottled becomes 1 if the
        /// throttle refused the second fetch and 2 if it ended in another way.
        /// </summary>
        public int throttledFrame, secondFrame, secondThrottled, tokenEventFrame, tokenSeenFrame;
        public long throttledUntil;
        Task<string>? _token;

        protected internal override void Start()
        {
            var s = GameServices.Current;
            s.Push.TokenReceived += (_, _) => tokenEventFrame = Time.frameCount;
            _token = s.Push.GetTokenAsync().SeenOnMainThread();
            // The continuation runs on the main thread, so frameCount is the frame in which the
            // game saw the end, not the moment the fetch finished elsewhere.
            s.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(_ =>
            {
                throttledFrame = Time.frameCount;
                throttledUntil = s.RemoteConfig.Info.ThrottledEndTime.Ticks;
                // With the simulation off, only what is left of the throttle period can still
                // refuse the second fetch.
                Options!.Simulate = RemoteFetchSimulation.None;
            });
        }

        protected internal override void Update()
        {
            // Polls the task and keeps the first frame that finds it completed; the zero check
            // stops later frames from overwriting it.
            if (_token is { IsCompleted: true } && tokenSeenFrame == 0) tokenSeenFrame = Time.frameCount;
            if (Time.frameCount != 40) return;
            var rc = GameServices.Current.RemoteConfig;
            rc.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(_ =>
            {
                secondFrame = Time.frameCount;
                secondThrottled = rc.Info.LastFetchFailureReason == RemoteFetchFailureReason.Throttled ? 1 : 2;
            });
        }
    }

    static Services? _services;

    static void Digest(StateDigest d)
    {
        var s = _services!;
        d.Add("throttled at", s.throttledFrame);
        // Ticks are 100 ns, so the remainder is the place within a span of 100 seconds. The test
        // compares the full value once the replay is over.
        d.Add("throttled until", s.throttledUntil % 1_000_000_000);
        d.Add("second fetch at", s.secondFrame);
        d.Add("second throttled", s.secondThrottled);
        d.Add("token event at", s.tokenEventFrame);
        d.Add("token seen at", s.tokenSeenFrame);
    }

    HeadlessHost Host(IKeyValueStore store) => new(new HeadlessHostOptions
    {
        RegisterScenes = () => SceneManager.Register("services", _ => _services = new GameObject("services").AddComponent<Services>()),
        OnAppStart = _ =>
        {
            // The store comes first because push messaging keeps its token there. The options are
            // made anew for each host, since the behaviour turns Simulate off during a run and the
            // replay has to start throttled again.
            Prefs.Install(store);
            // throttled for a moment only: whether the second fetch still meets it is up to the clock
            Services.Options = new RemoteConfigOptions { Source = _source, Simulate = RemoteFetchSimulation.Throttled, ThrottleDuration = TimeSpan.FromMilliseconds(3) };
            var services = GameServices.CreateFakes();
            services.RemoteConfig = new LocalRemoteConfig(Services.Options);
            services.Push = new LocalPushMessaging(available: true, registrationDelaySeconds: 0.25f);
            GameServices.Install(services);
        },
    });

    [Fact]
    public void A_run_with_a_throttled_remote_config_and_a_push_token_replays_on_the_same_frames()
    {
        byte[] file;
        var store = new MemoryKeyValueStore();
        // Travels in the header's saved values, so the replay starts with the same token in its
        // store.
        store.SetString(LocalPushMessaging.TokenKey, "token-of-this-machine");
        using (var host = Host(store))
        {
            var rec = new ReplayRecorder(new ReplayHeader
            {
                GameVersion = Version, FrameTime = host.FrameTime, Seed = 1, DigestEveryFrames = 30,
                SavedValues = ReplayHeader.ValuesOf(Prefs.Store),
            }, Digest);
            rec.Attach();
            host.BeforeFrame += rec.CaptureInput;
            host.AfterFrame += rec.EndFrame;
            host.LoadScene("services");
            // 120 headless steps could be over before the fetches end. Each step is therefore
            // followed by a wait of up to 10 seconds: until main-thread work is pending, or the
            // first fetch, and from f = 40 also the second, has been seen.
            for (int f = 0; f < 120; f++)
            {
                host.Step();
                // the fetches end on another thread: the recording notes the frame each was seen in
                SpinWait.SpinUntil(() => MainThread.Pending > 0 || (_services!.throttledFrame > 0 && (f < 40 || _services.secondFrame > 0)), 10_000);
            }
            rec.Finish();
            file = rec.ToFile();
        }
        // Held here because the replay's scene load puts a new behaviour into _services.
        var recorded = _services!;
        // Fields left at zero in both runs would match as well, so the test first makes sure that
        // the recording holds real events.
        Assert.True(recorded.throttledFrame > 0 && recorded.secondFrame > 40, "the fetches did not end");
        Assert.True(recorded.tokenEventFrame > 0 && recorded.tokenSeenFrame > 0, "the push token did not arrive");

        var player = ReplayPlayer.FromBytes(file, Version);
        player.StopOnMismatch = true;
        using (var host = Host(player.Header.CreateStore()))
        {
            host.BeforeFrame += () => player.ApplyInput();
            host.AfterFrame += player.EndFrame;
            player.Attach(Digest);
            host.LoadScene("services");
            while (!player.Finished) host.Step();
            player.Detach();
        }
        Assert.Null(player.FirstMismatch);
        // 120 frames with a digest every 30.
        Assert.Equal(4, player.DigestsMatched);
        Assert.Equal(recorded.throttledUntil, _services!.throttledUntil);
        Assert.Equal(recorded.tokenEventFrame, _services.tokenEventFrame);
    }
}
