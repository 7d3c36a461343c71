/*
 * Exercises AdOverlay without a window: pointer and back-key events go straight to its routing
 * calls, whose bool says whether the ads took the event. The constructor installs fake services
 * carrying a local ad network, and each test shows ads on that network, runs frames, routes input,
 * then checks the network's state. Time passes only by stepping the host, so countdowns are
 * crossed by running enough frames.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>The ads take the pointer before the game's UI: what they cover is theirs, their close buttons close them.</summary>
[Collection("Desktop")]
public sealed class AdOverlayRoutingTests : IDisposable
{
    const int W = 1280, H = 720;

    readonly HeadlessHost _host;
    /// <summary>
    /// The frame counts below depend on these times: 40 frames must outlast the 0.5 s countdown and
    /// 70 the 1 s video. Raise one and the other must follow. With no load delay an ad is up one
    /// frame after it is asked for.
    /// </summary>
    readonly LocalAdNetwork _ads = new(new LocalAdOptions { LoadDelaySeconds = 0f, InterstitialCountdownSeconds = 0.5f, RewardedSeconds = 1f });
    readonly AdOverlay _overlay = new();
    /// <summary>
    /// Null until an ad's callback runs. Assert.True and Assert.False both fail on null, so they
    /// also prove that the callback came.
    /// </summary>
    bool? _result;

    public AdOverlayRoutingTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            OnAppStart = _ =>
            {
                var services = GameServices.CreateFakes();
                // Swapped in before Install, so the installed services hold the same instance the
                // tests call.
                services.Ads = _ads;
                GameServices.Install(services);
            },
        });
        Frame();
    }

    public void Dispose() => _host.Dispose();

    void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            _overlay.BeginFrame(W, H);
            _host.Step();
        }
        // Once more after the last step, so the rectangles a test reads next, and the input it
        // routes, match the state that step left.
        _overlay.BeginFrame(W, H);
    }

    static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>One click as the host routes it: a press one frame, the release the next. True when the ads took both.</summary>
    bool Click(Vector2 at)
    {
        bool down = _overlay.RoutePointer(at, pressed: true, released: false);
        Frame();
        bool up = _overlay.RoutePointer(at, pressed: false, released: true);
        Frame();
        return down && up;
    }

    [Fact]
    public void Without_ads_the_pointer_goes_to_the_game()
    {
        Assert.False(Click(new Vector2(640, 360)));
        Assert.False(_overlay.RouteBack(pressed: true));
        Assert.False(_overlay.CoversGame);
    }

    [Fact]
    public void Close_button_of_an_interstitial_works_only_after_its_countdown_and_the_game_never_sees_the_clicks()
    {
        _ads.ShowInterstitial("Show Inter", shown => _result = shown);
        Frame();
        Assert.Equal(FullScreenAdKind.Interstitial, _ads.CurrentAd);
        // the keys, pad and mouse look go to no one but the ad while it is up
        Assert.True(_overlay.CoversGame);
        // Kept as a point, since it is clicked again once the ad and its button are gone.
        var close = Centre(_overlay.CloseButton);

        // During the countdown: the click is swallowed and nothing closes.
        Assert.True(Click(close));
        Assert.Equal(FullScreenAdKind.Interstitial, _ads.CurrentAd);

        // The click above used only two frames; these 40 carry the ad past its countdown.
        Frame(40);
        Assert.True(_ads.CanClose);
        // A press elsewhere on the ad is the ad's too, and does not close it.
        Assert.True(Click(new Vector2(100, 650)));
        Assert.Equal(FullScreenAdKind.Interstitial, _ads.CurrentAd);

        Assert.True(Click(close));
        Assert.Equal(FullScreenAdKind.None, _ads.CurrentAd);
        // A further frame before the result is read, so the callback need not run within the
        // closing click.
        Frame();
        Assert.True(_result);
        // Gone: the same spot belongs to the game again.
        Assert.False(Click(close));
        Assert.False(_overlay.CoversGame);
    }

    [Fact]
    public void Press_on_close_released_elsewhere_does_not_close()
    {
        // A rewarded ad can be closed from its first frame, as the next test shows, so only the
        // release point can keep this one open.
        _ads.ShowRewarded("default", earned => _result = earned);
        Frame();
        var close = Centre(_overlay.CloseButton);
        Assert.True(_overlay.RoutePointer(close, pressed: true, released: false));
        Frame();
        Assert.True(_overlay.RoutePointer(new Vector2(5, 5), pressed: false, released: true));
        Frame();
        Assert.Equal(FullScreenAdKind.Rewarded, _ads.CurrentAd);
    }

    [Fact]
    public void Rewarded_video_closed_early_pays_nothing_and_watched_to_the_end_pays()
    {
        _ads.ShowRewarded("default", earned => _result = earned);
        Frame();
        Assert.True(Click(Centre(_overlay.CloseButton)));
        Frame();
        // Closed after a few frames of a 1 s video, so the callback reports false.
        Assert.False(_result);

        _result = null;
        _ads.ShowRewarded("default", earned => _result = earned);
        Frame(70);
        // The reward is earned while the ad is still up; the callback's answer is checked only
        // after the close.
        Assert.True(_ads.RewardEarned);
        Assert.True(Click(Centre(_overlay.CloseButton)));
        Frame();
        Assert.True(_result);
    }

    [Fact]
    public void Back_key_closes_a_closable_full_screen_ad_and_is_kept_from_the_game()
    {
        _ads.ShowInterstitial("Show Inter", null);
        Frame();
        Assert.True(_overlay.RouteBack(pressed: true));
        // The key was taken during the countdown, yet the ad stays.
        Assert.Equal(FullScreenAdKind.Interstitial, _ads.CurrentAd);
        Frame(40);
        Assert.True(_overlay.RouteBack(pressed: true));
        // No frame runs in between: the key closes the ad at once, and the next press already goes
        // to the game.
        Assert.Equal(FullScreenAdKind.None, _ads.CurrentAd);
        Assert.False(_overlay.RouteBack(pressed: true));
    }

    [Fact]
    public void Banners_mrecs_and_the_debugger_take_presses_on_themselves_only()
    {
        _ads.ShowBottomBanner("default");
        _ads.ShowMrec(MrecSide.Left, "default");
        Frame();
        Assert.True(Click(Centre(_overlay.BannerRect)));
        Assert.True(Click(Centre(_overlay.MrecRect)));
        // Right of the left-hand MREC and well above the bottom banner, so neither may claim it.
        Assert.False(Click(new Vector2(1000, 300)));

        _ads.ShowMediationDebugger();
        Frame();
        Assert.True(Click(Centre(_overlay.DebuggerRect) + new Vector2(0, 20)));
        Assert.True(_ads.DebuggerVisible);
        Assert.True(Click(Centre(_overlay.DebuggerCloseButton)));
        Assert.False(_ads.DebuggerVisible);
    }
}
