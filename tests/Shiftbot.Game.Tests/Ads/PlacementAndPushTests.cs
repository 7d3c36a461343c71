/*
 * Runs the ad placement components and push registration on a headless host with fake services,
 * and checks what the fakes recorded. A placement acts when its GameObject is activated, so tests
 * build panels inactive, then switch them with SetActive and step the host. Policy supplies the
 * object that interstitials consult, and Fcm builds the push component with the QA tracker beside
 * it. Services, log and singletons are static, hence the shared collection, a new host for each
 * test and its disposal afterwards.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Messaging;

namespace Shiftbot.Game.Tests.Ads;

/// <summary>The placement components against the fake ad layer, and push registration against the fake push service.</summary>
[Collection("Statics")]
public sealed class PlacementAndPushTests : IDisposable
{
    /// <summary>
    /// Naming a game type loads the game assembly, so Rediscover runs with it present.
    /// </summary>
    static PlacementAndPushTests()
    {
        _ = typeof(QP_QuietObject).Assembly;
        AppStart.Rediscover();
    }

    readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and field initialisers run first, so this
    /// also drops what the host logged while starting.
    /// </summary>
    public PlacementAndPushTests() => Log.ClearCapture();

    public void Dispose() => _host.Dispose();

    static FakeAdMediation Ads => (FakeAdMediation)GameServices.Current.Ads;
    static FakeAnalytics Analytics => (FakeAnalytics)GameServices.Current.Analytics;
    static FakePushMessaging Push => (FakePushMessaging)GameServices.Current.Push;
    static MemoryClipboard Clipboard => (MemoryClipboard)GameServices.Current.Clipboard;

    /// <summary>
    /// Creates the policy and the InterBehaviour, then assigns the limits after one frame. With the
    /// other two limits at "0", the level threshold in first decides: "3" refuses level 2 and
    /// allows level 3.
    /// </summary>
    QP_QuietObject Policy(string first)
    {
        var p = new GameObject("Policy").AddComponent<QP_QuietObject>();
        new GameObject("Inter").AddComponent<InterBehaviour>();
        _host.Step();
        p.show_IS_at_level_X = first;
        p.show_IS_every_Y = "0";
        p.inter_cooldown_sc = "0";
        return p;
    }

    /// <summary>
    /// The object is switched off before the component is added, so nothing it does on enable
    /// happens until the test calls SetActive(true).
    /// </summary>
    GameObject Panel<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>Both interstitial placements ask the policy each time; a refusal shows nothing and calls nothing back.</summary>
    [Theory]
    [InlineData(typeof(InterstitialHandler))]
    [InlineData(typeof(StaticInterstitialHandler))]
    public void Every_interstitial_placement_asks_the_policy_first(Type placement)
    {
        var policy = Policy("3");
        var go = new GameObject(placement.Name);
        go.SetActive(false);
        go.AddComponent(placement);
        ((FakeAttribution)GameServices.Current.Attribution).CurrentLevel = 2;

        go.SetActive(true);
        _host.RunFor(0.1f);
        Assert.Equal(0, Ads.CountOf(AdRequestKind.Interstitial));
        Assert.False(policy.LastDecision.Allowed);
        Assert.Equal(0, Ads.PendingCallbacks);

        ((FakeAttribution)GameServices.Current.Attribution).CurrentLevel = 3;
        // The panel goes off and on to make the placement ask again, now at level 3, which meets
        // the threshold.
        go.SetActive(false);
        go.SetActive(true);
        _host.RunFor(0.1f);
        Assert.Equal(1, Ads.CountOf(AdRequestKind.Interstitial));
        Assert.Equal(QP_QuietObject.InterPlacement, Ads.Requests.Last(r => r.Kind == AdRequestKind.Interstitial).Placement);
        Assert.True(policy.LastDecision.Allowed);
    }

    [Fact]
    public void The_new_interstitial_switch_silences_the_delayed_placement_and_no_policy_means_no_interstitial()
    {
        // A threshold of "0" rules the level out as a reason, so the count of zero comes from
        // UseNewInter.
        Policy("0");
        var config = new GameObject("Config").AddComponent<ExampleRemoteConfigABtests>();
        config.UseNewInter = true;
        var go = Panel<InterstitialHandler>();
        go.SetActive(true);
        _host.RunFor(0.1f);
        Assert.Equal(0, Ads.CountOf(AdRequestKind.Interstitial));

        // The step lets the destruction take effect before the question is asked. CanShowInterNow
        // is static and answers false without an instance.
        EngineObject.Destroy(QP_QuietObject.instance!.gameObject);
        _host.Step();
        Assert.False(QP_QuietObject.CanShowInterNow());
        Assert.True(Log.Contains("no ad policy object"));
    }

    [Fact]
    public void Banners_and_medium_rectangles_follow_their_screens()
    {
        var bottom = Panel<BannerBottomHandler>();
        bottom.SetActive(true);
        Assert.Equal(BannerSlot.Bottom, Ads.Banner);

        // The bottom panel stays active throughout. Closing the recall panel returns the banner to
        // Bottom, whereas closing the medium rectangle below sets Top.
        var recall = Panel<BannerTopReCallHandler>();
        recall.SetActive(true);
        Assert.Equal(BannerSlot.Top, Ads.Banner);
        recall.SetActive(false);
        Assert.Equal(BannerSlot.Bottom, Ads.Banner);

        var left = Panel<MrecBottomLeftHandler>();
        left.SetActive(true);
        Assert.True(Ads.MrecVisible);
        Assert.Equal(MrecSide.Left, Ads.MrecSide);
        left.SetActive(false);
        Assert.False(Ads.MrecVisible);
        Assert.Equal(BannerSlot.Top, Ads.Banner);

        var play = Panel<AdFreeScreen>();
        play.SetActive(true);
        Assert.Equal(BannerSlot.None, Ads.Banner);
        Assert.All(Ads.Requests.Where(r => r.Kind is AdRequestKind.TopBanner or AdRequestKind.BottomBanner or AdRequestKind.MrecLeft or AdRequestKind.MrecRight),
            r => Assert.Equal(AdPlacement.Default, r.Placement));
    }

    [Theory]
    [InlineData("GamePlayFlyingCF", BannerSlot.None)]
    [InlineData("GamePlay", BannerSlot.Top)]
    public void The_right_medium_rectangle_brings_the_top_banner_back_except_in_stunt_play(string scene, BannerSlot after)
    {
        // The scene builder is empty, so the scene's name alone separates the two cases. The panel
        // is made after the load, so it belongs to the loaded scene.
        SceneManager.Register(scene, _ => { });
        _host.LoadScene(scene);
        var right = Panel<MrecBottomRightHandler>();
        right.SetActive(true);
        Assert.Equal(MrecSide.Right, Ads.MrecSide);
        right.SetActive(false);
        Assert.False(Ads.MrecVisible);
        Assert.Equal(after, Ads.Banner);
    }

    QuietFCM Fcm()
    {
        var fcm = new GameObject("Push").AddComponent<QuietFCM>();
        new GameObject("QA").AddComponent<QP_QATracker>();
        _host.Step();
        return fcm;
    }

    /// <summary>
    /// The early event leaves a token behind, so InitializeFCM publishes it and makes no request.
    /// The log holds the prefix "earl" but not the full token.
    /// </summary>
    [Fact]
    public void A_token_event_before_registration_is_published_without_a_request_and_never_logged()
    {
        var fcm = Fcm();
        Push.RaiseTokenReceived("early-token-abcdef");
        fcm.InitializeFCM();
        _host.Step(2);
        Assert.Equal(0, Push.RequestCount);
        Assert.Equal("early-token-abcdef", Analytics.LastUserProperty(QuietFCM.UserProperty));
        Assert.Empty(Clipboard.Writes);                      // a release build on a non-QA device
        Assert.True(Log.Contains("Received Registration Token: earl"));
        Assert.DoesNotContain(Log.Captured(), e => e.Message.Contains("early-token-abcdef"));
    }

    [Fact]
    public void A_click_publishes_the_stored_token_even_before_one_is_known_and_a_failed_request_publishes_nothing()
    {
        Fcm();
        Push.HoldRequests = true;
        Input.SetMouseButton(0, true);
        _host.Step();
        Input.SetMouseButton(0, false);
        Push.CompleteRequests();
        _host.Step(2);
        Assert.Equal("", Analytics.LastUserProperty(QuietFCM.UserProperty));
        Assert.True(Log.Contains("InitializeFCM2"));

        // The click has already written the property, so its last value could not reveal a second
        // write; comparing the number of writes does.
        Push.FailRequests = true;
        int before = Analytics.UserProperties.Count;
        QuietFCM.Instance!.InitializeFCM();
        Push.CompleteRequests();
        _host.Step(2);
        Assert.Equal(before, Analytics.UserProperties.Count);
    }

    [Fact]
    public void Debug_builds_copy_the_token_to_the_clipboard()
    {
        ((FakeAppInfo)GameServices.Current.App).IsDebugBuild = true;
        // The token is set before registration asks for it, and the frames afterwards let the
        // answer arrive and be published.
        Push.Token = "debug-token-123456";
        Fcm().InitializeFCM();
        _host.Step(3);
        Assert.Equal("debug-token-123456", Clipboard.GetText());
        Assert.Equal("debug-token-123456", Analytics.LastUserProperty(QuietFCM.UserProperty));
    }
}
