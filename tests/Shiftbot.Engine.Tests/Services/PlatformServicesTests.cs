/*
 * Tests the local push, attribution and platform bridge services, which keep their values in
 * Prefs, and the GameServices holder that ticks the installed set. Each test runs on an empty
 * memory store, and Dispose puts back the store that was installed before; since both Prefs and
 * GameServices are static, the collection keeps these tests from overlapping with others that use
 * them.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Services;

[Collection("Statics")]
public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the store that the
    /// constructor then replaces.
    /// </summary>
    readonly IKeyValueStore _previous = Prefs.Store;
    readonly MemoryKeyValueStore _store = new();

    public PlatformServicesTests() => Prefs.Install(_store);

    public void Dispose() => Prefs.Install(_previous);

    [Fact]
    public void Push_token_is_made_once_and_stays_the_same_on_the_same_store()
    {
        var first = new LocalPushMessaging().Token;
        var second = new LocalPushMessaging().Token;
        Assert.Equal(first, second);
        Assert.True(first.Length >= 40);
        Assert.Equal(first, _store.GetString(LocalPushMessaging.TokenKey));

        // The token belongs to the store, not to the process: a new store gives a new one.
        Prefs.Install(new MemoryKeyValueStore());
        Assert.NotEqual(first, new LocalPushMessaging().Token);
    }

    [Fact]
    public async Task Push_token_request_ends_at_the_next_tick_and_the_event_comes_once_after_the_delay()
    {
        var push = new LocalPushMessaging(registrationDelaySeconds: 0.5f);
        var events = new List<string>();
        push.TokenReceived += (sender, e) => { Assert.Same(push, sender); events.Add(e.Token); };

        var request = push.GetTokenAsync();
        // The request stays open until a tick, even though the token itself needs no waiting.
        Assert.False(request.IsCompleted);
        push.Tick(0.25f);
        Assert.True(request.IsCompletedSuccessfully);
        Assert.Equal(push.Token, await request);
        // Only 0.25 of the 0.5 seconds have passed. The next tick reaches the delay and raises the
        // event; the other nine must not repeat it.
        Assert.Empty(events);

        for (int i = 0; i < 10; i++) push.Tick(0.25f);
        Assert.Equal(new[] { push.Token }, events);
    }

    [Fact]
    public void Unavailable_push_fails_requests_and_never_announces_a_token()
    {
        // With no delay, an available service would announce its token early, so the missing event
        // is due to unavailability alone.
        var push = new LocalPushMessaging(available: false, registrationDelaySeconds: 0);
        int events = 0;
        push.TokenReceived += (_, _) => events++;
        var request = push.GetTokenAsync();
        push.Tick(0.25f);
        Assert.True(request.IsFaulted);
        Assert.Equal(0, events);
        Assert.False(_store.HasKey(LocalPushMessaging.TokenKey));
    }

    [Fact]
    public void Attribution_counts_from_zero_each_run_and_stores_after_the_end_of_level_hook()
    {
        _store.SetInt("CurrentLevel", 4);
        var attribution = new LocalAttribution();
        Assert.Equal(0, attribution.CurrentLevel);

        (int counter, int stored) atHook = default;
        attribution.EndOfLevel += () => atHook = (attribution.CurrentLevel, _store.GetInt("CurrentLevel"));
        attribution.LevelCompleted();

        // The new level is the stored 4 plus one, not the counter's 0 plus one. The hook runs
        // between the two updates: the counter already says 5 while the store still says 4.
        Assert.Equal((5, 4), atHook);
        Assert.Equal(5, attribution.CurrentLevel);
        Assert.Equal(5, _store.GetInt("CurrentLevel"));
        Assert.Equal(0, new LocalAttribution().CurrentLevel);
    }

    [Fact]
    public void Advertising_id_is_stored_once_and_empty_when_turned_off()
    {
        var id = new LocalPlatformBridge().GetAdvertisingId();
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, new LocalPlatformBridge().GetAdvertisingId());
        // An id is in the store by now, yet the switch must hide it.
        Assert.Equal("", new LocalPlatformBridge(advertisingIdDisabled: true).GetAdvertisingId());
    }

    [Fact]
    public void Holder_starts_each_app_run_with_fakes_and_ticks_the_installed_set()
    {
        GameServices.Install(GameServices.CreateLocal(Directory.CreateTempSubdirectory("shiftbot-gs-").FullName,
            new LocalServicesOptions { Ads = new LocalAdOptions { LoadDelaySeconds = 1 } }));
        var services = GameServices.Current;
        Assert.IsType<LocalAdNetwork>(services.Ads);
        Assert.False(services.Ads.IsRewardedReady());
        var token = services.Push.GetTokenAsync();
        // Four ticks of 0.25 make up the load delay of one second. The set passes its tick on to
        // both the ads and push, so the token request ends here as well.
        for (int i = 0; i < 4; i++) services.Tick(0.25f);
        Assert.True(services.Ads.IsRewardedReady());
        Assert.True(token.IsCompletedSuccessfully);

        // Drops the installed set as a new app run would, leaving a holder with fakes.
        AppStart.ResetAllStatics();
        Assert.NotSame(services, GameServices.Current);
        var ads = Assert.IsType<FakeAdMediation>(GameServices.Current.Ads);
        bool? result = null;
        ads.RewardedResult = false;
        GameServices.Current.Ads.ShowRewarded("default", r => result = r);
        // The fake also holds its answer back until a tick, so game code meets the same timing as
        // with the local network.
        Assert.Null(result);
        GameServices.Current.Tick(0.016f);
        Assert.False(result);
        Assert.Equal(new AdRequest(AdRequestKind.Rewarded, "default"), Assert.Single(ads.Requests));
    }
}
