/*
 * Steps the local ad network by hand and checks loading, countdowns, rewards, banners and
 * callbacks without waiting for real time. Time moves only through Tick, and the result of a
 * full-screen ad is also delivered there, never inside the show or close call. Most tests
 * therefore show an ad, let Run pass some seconds, close it and tick once more to get the answer.
 */
using Shiftbot.Engine.Services;

namespace Shiftbot.Engine.Tests.Services;

public class LocalAdNetworkTests
{
    /// <summary>
    /// A quarter is exact in binary, so sums of ticks hit limits such as 3 or 5 seconds precisely.
    /// </summary>
    const float Dt = 0.25f;

    /// <summary>
    /// With the defaults both kinds of ad are ready at once, without a tick; fill 0 gives a network
    /// that has none to show.
    /// </summary>
    static LocalAdNetwork Network(double fill = 1, float load = 0, float inter = 3, float rewarded = 5) =>
        new(new LocalAdOptions
        {
            FillRate = fill, LoadDelaySeconds = load, NoFillRetrySeconds = 1,
            InterstitialCountdownSeconds = inter, RewardedSeconds = rewarded, Seed = 7,
        });

    /// <summary>
    /// Turns seconds into whole ticks: 2.75 makes 11, and 0 makes none.
    /// </summary>
    static void Run(LocalAdNetwork ads, float seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / Dt); i < n; i++) ads.Tick(Dt);
    }

    [Fact]
    public void Interstitial_completes_once_after_close_and_only_from_tick()
    {
        var ads = Network();
        var results = new List<bool>();
        ads.ShowInterstitial("Show inter", results.Add);

        Assert.Equal(FullScreenAdKind.Interstitial, ads.CurrentAd);
        Assert.Equal("Show inter", ads.CurrentPlacement);
        Assert.False(ads.CanClose);
        Assert.False(ads.CloseFullScreenAd());     // still counting down

        Run(ads, 2.75f);
        Assert.False(ads.CanClose);
        // 0.25 seconds remain after 11 ticks, and the text rounds up to the next whole second.
        Assert.Equal("1", ads.CountdownText);
        Run(ads, 0.25f);
        Assert.True(ads.CanClose);

        Assert.True(ads.CloseFullScreenAd());
        Assert.Equal(FullScreenAdKind.None, ads.CurrentAd);
        Assert.Empty(results);                      // not inside the close call
        ads.Tick(Dt);
        Assert.Equal(new[] { true }, results);
        // Nothing is open any more, so a second close is refused and must not queue a second
        // result.
        Assert.False(ads.CloseFullScreenAd());
        Run(ads, 10);
        Assert.Single(results);
    }

    [Fact]
    public void Not_ready_reports_false_once_at_next_tick()
    {
        var ads = Network(fill: 0);
        int calls = 0;
        bool? result = null;
        ads.ShowInterstitial("Show Inter", r => { calls++; result = r; });
        ads.ShowRewarded("default", r => { calls++; result = r; });

        Assert.Equal(FullScreenAdKind.None, ads.CurrentAd);
        Assert.Equal(0, calls);
        ads.Tick(Dt);
        Assert.Equal(2, calls);
        // The value is the later, rewarded answer. Assert.False also fails on null, so it proves
        // that the callback ran.
        Assert.False(result);
        Run(ads, 5);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(2.0f, false)]
    [InlineData(4.75f, false)]
    [InlineData(5.0f, true)]
    [InlineData(20.0f, true)]
    public void Rewarded_reports_true_only_when_watched_to_the_end(float watched, bool expected)
    {
        // Five seconds are 20 ticks: 4.75 seconds, or 19 ticks, earn nothing, and watching longer
        // changes nothing.
        var ads = Network();
        var results = new List<bool>();
        ads.ShowRewarded("default", results.Add);
        Run(ads, watched);

        Assert.True(ads.CanClose);                  // a rewarded video can always be left
        Assert.Equal(expected, ads.RewardEarned);
        Assert.True(ads.CloseFullScreenAd());
        ads.Tick(Dt);
        // The second tick would show a callback that is delivered twice.
        ads.Tick(Dt);
        Assert.Equal(new[] { expected }, results);
    }

    /// <summary>
    /// With a delay of 2 seconds, seven ticks (1.75) are too few and the eighth makes the ad ready.
    /// With fill rate 0, even 60 seconds of retries bring none.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0f, 0f, true)]
    [InlineData(1.0, 2f, 1.75f, false)]
    [InlineData(1.0, 2f, 2f, true)]
    [InlineData(0.0, 0f, 60f, false)]
    [InlineData(0.0, 2f, 60f, false)]
    public void Readiness_follows_fill_rate_and_load_delay(double fill, float delay, float waited, bool ready)
    {
        var ads = Network(fill, delay);
        Run(ads, waited);
        Assert.Equal(ready, ads.IsInterstitialReady());
        Assert.Equal(ready, ads.IsRewardedReady());
    }

    [Fact]
    public void Fill_rate_is_a_seeded_share_of_loads()
    {
        int Loads(int seed)
        {
            // Load delay and retry pause both equal one tick, so each tick completes exactly one
            // step of the load cycle.
            var ads = new LocalAdNetwork(new LocalAdOptions { FillRate = 0.5, LoadDelaySeconds = 0.25f, NoFillRetrySeconds = 0.25f, Seed = seed });
            int filled = 0;
            for (int i = 0; i < 400; i++)
            {
                ads.Tick(0.25f);
                if (!ads.IsRewardedReady()) continue;
                filled++;
                // Uses up the ad so that the next load can begin. A rewarded ad can be closed at
                // once, and a null callback is allowed.
                ads.ShowRewarded("default", null);
                ads.CloseFullScreenAd();
            }
            return filled;
        }
        Assert.Equal(Loads(3), Loads(3));
        // A fill takes one tick, a miss two (retry, then load): some 267 attempts, about half filled.
        Assert.InRange(Loads(3), 100, 170);
    }

    [Fact]
    public void A_shown_ad_is_used_up_and_the_next_loads_after_the_delay()
    {
        var ads = Network(load: 1);
        Run(ads, 1);
        ads.ShowInterstitial("Show inter", null);
        // Only the interstitial is used up; the rewarded ad has a stock of its own.
        Assert.False(ads.IsInterstitialReady());
        Assert.True(ads.IsRewardedReady());
        Run(ads, 3);
        ads.CloseFullScreenAd();
        // Loading starts at the close and not at the show: otherwise the 3 seconds on screen would
        // have covered the delay of 1 second, and the ad would be ready here.
        Run(ads, 0.75f);
        Assert.False(ads.IsInterstitialReady());
        Run(ads, 0.25f);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void A_request_while_an_ad_is_open_fails_and_the_open_one_still_completes()
    {
        var ads = Network();
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewarded("default", first.Add);
        ads.ShowInterstitial("Show inter", second.Add);
        ads.Tick(Dt);
        // The refused request gets its answer while the first ad is still open, and leaves that
        // ad's countdown alone.
        Assert.Equal(new[] { false }, second);
        Assert.Equal(FullScreenAdKind.Rewarded, ads.CurrentAd);
        Run(ads, 5);
        ads.CloseFullScreenAd();
        ads.Tick(Dt);
        Assert.Equal(new[] { true }, first);
    }

    [Fact]
    public void A_callback_that_requests_another_ad_gets_its_answer_a_tick_later()
    {
        // No countdown and no load delay: the ad can be closed at once, and another is ready when
        // the callback asks for it.
        var ads = Network(inter: 0);
        var log = new List<string>();
        ads.ShowInterstitial("Show inter", _ =>
        {
            log.Add("first");
            ads.ShowInterstitial("Show inter", _ => log.Add("second"));
        });
        ads.CloseFullScreenAd();
        ads.Tick(Dt);
        // The second ad opened during this tick, but its answer must wait until it is closed and
        // ticked in turn. Delivery has to cope with requests made from inside a callback.
        Assert.Equal(new[] { "first" }, log);
        Assert.Equal(FullScreenAdKind.Interstitial, ads.CurrentAd);
        ads.CloseFullScreenAd();
        ads.Tick(Dt);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void Banners_replace_each_other_and_the_debugger_shows_the_state()
    {
        // Fill rate 0 gives the debugger its "no fill, retrying" line; the banners and the MREC
        // show regardless.
        var ads = Network(fill: 0);
        ads.ShowBottomBanner("default");
        ads.ShowTopBanner("default");
        Assert.Equal(BannerSlot.Top, ads.Banner);
        ads.ShowMrec(MrecSide.Right, "default");
        ads.ShowMediationDebugger();

        Assert.True(ads.MrecVisible);
        Assert.Equal(MrecSide.Right, ads.MrecSide);
        Assert.True(ads.DebuggerVisible);
        Assert.Contains("Banner: top \"default\"", ads.DebuggerLines);
        Assert.Contains("MREC: right \"default\"", ads.DebuggerLines);
        Assert.Contains("Interstitial: no fill, retrying", ads.DebuggerLines);

        ads.HideBanner();
        ads.HideMrec();
        ads.HideMediationDebugger();
        Assert.Equal(BannerSlot.None, ads.Banner);
        Assert.False(ads.MrecVisible);
        Assert.False(ads.DebuggerVisible);
        // The lines can still be read, and follow the state, after the debugger is hidden.
        Assert.Contains("Banner: hidden", ads.DebuggerLines);
    }

    /// <summary>
    /// The two explicit widths share one ratio: 50 / 320 = 75 / 480 = 0.15625. At width -1 on
    /// equally wide screens the screen height decides: 90 at 720, but 50 at 300.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, -1f, 90f)]
    [InlineData(1280, 720, 320f, 50f)]
    [InlineData(1280, 720, 480f, 75f)]
    [InlineData(1280, 300, -1f, 50f)]
    public void Adaptive_banner_height_scales_with_width_within_limits(int sw, int sh, float width, float expected)
    {
        var ads = Network();
        ads.SetScreenSize(sw, sh);
        Assert.Equal(expected, ads.GetAdaptiveBannerHeight(width));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var ads = Network(load: 0.5f);
        ads.ShowRewarded("default", null);
        ads.ShowTopBanner("default");
        // 100 ticks of 0.01 make one second, well past the load delay of 0.5.
        for (int i = 0; i < 100; i++)   // loads done after this: only the countdown runs
        {
            ads.Tick(0.01f);
            _ = ads.CountdownText;
            _ = ads.CanClose;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            ads.Tick(0.001f);
            _ = ads.CountdownText;
            _ = ads.CanClose;
        }
        // Compared for equality, so a single allocation in 1000 ticks, or in reading the two
        // properties, fails the test.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
