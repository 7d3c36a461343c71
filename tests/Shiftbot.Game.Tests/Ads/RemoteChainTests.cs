/*
 * Drives the real service objects through start-up and checks the holder's values, the log and the
 * fakes' records after each way a fetch can end. A test first sets up the fakes, because Start
 * creates the objects and the chain begins with them. Start then steps frames until a condition
 * holds: by default that the holder has its used summary, otherwise a later or earlier marker that
 * the test passes in. The remaining tests cover quitting early, a duplicate holder and scene
 * changes, where the chain must not run twice.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Messaging;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Ads;

/// <summary>
/// Start-up's service chain on the fakes: the device check starts the remote configuration, a good
/// fetch hands its values to the ad policy and the QA check, which starts push registration. Every
/// outcome leaves its line saying what the game uses.
/// </summary>
[Collection("Statics")]
public sealed class RemoteChainTests : IDisposable
{
    /// <summary>
    /// Loads the game assembly by naming one of its types before Rediscover is called; the static
    /// constructor does this once for the class.
    /// </summary>
    static RemoteChainTests()
    {
        _ = typeof(QP_QuietObject).Assembly;
        AppStart.Rediscover();
    }

    readonly HeadlessHost _host = new();

    public RemoteChainTests() => Log.ClearCapture();

    public void Dispose() => _host.Dispose();

    static FakeRemoteConfig Remote => (FakeRemoteConfig)GameServices.Current.RemoteConfig;
    static FakeAnalytics Analytics => (FakeAnalytics)GameServices.Current.Analytics;
    static FakePushMessaging Push => (FakePushMessaging)GameServices.Current.Push;
    static MemoryClipboard Clipboard => (MemoryClipboard)GameServices.Current.Clipboard;
    /// <summary>
    /// Read afresh on each use, and null until Start has created the holder, so tests touch it only
    /// afterwards.
    /// </summary>
    static ExampleRemoteConfigABtests Holder => ExampleRemoteConfigABtests._instance!;

    /// <summary>Builds the objects and runs frames until <paramref name="done"/> (service continuations come from the thread pool).</summary>
    void Start(Func<bool>? done = null)
    {
        ServiceObjects.Ensure();
        _host.Step();
        // A condition that is not met within the limit fails the test here, with a message, and
        // not in a later assertion.
        Assert.True(_host.RunUntil(done ?? Reported, 5f), "the chain did not get there");
        // Two more frames let work that follows the awaited state finish before the test looks at
        // it.
        _host.Step(2);
    }

    /// <summary>
    /// The pattern copes with a missing holder, so this can be polled from the first frame. An
    /// empty summary means that no outcome has been reported yet.
    /// </summary>
    static bool Reported() => ExampleRemoteConfigABtests._instance is { } h && h.UsedSummary.Length > 0;

    [Fact]
    public void A_good_fetch_configures_the_policy_runs_the_qa_check_and_publishes_the_token()
    {
        Remote.ServerValues["UpdateUI"] = true;
        Remote.ServerValues["user_cohort"] = "B";
        Remote.ServerValues["show_IS_at_level_X"] = "2";
        Remote.ServerValues["IS_cooldown"] = "30";
        // The list arrives as JSON text in one string value. The device id set below equals its
        // second entry, which makes this a QA device.
        Remote.ServerValues["qa_ids"] = "[\"other\", \"device-7\"]";
        ((FakePlatformBridge)GameServices.Current.Platform).AdvertisingId = "device-7";
        Push.Token = "tok-secret-0123456789";

        // Waits for the published token, the last link of the chain, because the used summary
        // alone would not show that push registration had finished.
        Start(() => Analytics.LastUserProperty(QuietFCM.UserProperty) != null);

        Assert.Equal(1, Analytics.DeviceChecks);
        Assert.Equal(TimeSpan.Zero, Remote.LastCacheExpiration);
        Assert.True(Holder.isRemoteConfigInitialized);
        Assert.True(Holder.UpdateUI);
        Assert.Equal("B", Holder.user_cohort);
        Assert.Equal("30", QP_QuietObject.instance!.inter_cooldown_sc);
        Assert.Equal("2", QP_QuietObject.instance.show_IS_at_level_X);
        Assert.Equal("", QP_QuietObject.instance.show_IS_every_Y);
        Assert.True(QP_QATracker.instance!.is_QA);
        Assert.Equal("tok-secret-0123456789", QuietFCM.Instance!.fcm_token);
        Assert.Equal("tok-secret-0123456789", Analytics.LastUserProperty(QuietFCM.UserProperty));
        Assert.Contains("tok-secret-0123456789", Clipboard.Writes);    // a QA device

        string[] order = { "RemoteConfig configured and ready!", "Fetching data...", "Fetch completed successfully!",
            "Remote data loaded and ready (last fetch time", "QP_ForceUpdate False", "QP_DEVICEID : ", "InitializeFCM" };
        var log = Log.Captured().Select(e => e.Message).ToList();
        int at = -1;
        // Each search starts after the previous hit, so other lines may lie between but the order
        // must hold. A missing line gives -1, which cannot exceed at, so it fails the same check
        // as a misplaced one.
        foreach (var line in order)
        {
            int i = log.FindIndex(at + 1, m => m.StartsWith(line, StringComparison.Ordinal));
            Assert.True(i > at, "\"" + line + "\" missing or out of order");
            at = i;
        }
        var used = Assert.Single(log, m => m.StartsWith("remote config used: ", StringComparison.Ordinal));
        // The keys are listed in the holder's own order, not in the order in which the test filled
        // ServerValues.
        Assert.Contains("fetch success; from the server: UpdateUI, user_cohort, qa_ids, IS_cooldown, show_IS_at_level_X; default: UseNewScreen", used);
        Assert.DoesNotContain(log, m => m.Contains("tok-secret") || m.Contains("device-7"));
        Assert.Equal(RemoteValueOrigin.Server, Holder.Values.Single(r => r.Key == "UpdateUI").Origin);
        Assert.Equal(RemoteValueOrigin.Default, Holder.Values.Single(r => r.Key == "UseNewRV").Origin);
    }

    /// <summary>
    /// Each row gives the outcome, the failure reason, the expected task line, the expected cohort
    /// and an optional reason line. A pending fetch still logs that it completed, and only the
    /// cohort and the reason line tell it from a success; an Invalid failure logs no reason, hence
    /// the null.
    /// </summary>
    public static TheoryData<FakeFetchOutcome, RemoteFetchFailureReason, string, string, string?> Failures => new()
    {
        { FakeFetchOutcome.Failure, RemoteFetchFailureReason.Invalid, "Fetch encountered an error.", ExampleRemoteConfigABtests.CohortFailed, null },
        { FakeFetchOutcome.Failure, RemoteFetchFailureReason.Error, "Fetch encountered an error.", ExampleRemoteConfigABtests.CohortFailed, "Fetch failed for unknown reason" },
        { FakeFetchOutcome.Throttled, RemoteFetchFailureReason.Throttled, "Fetch encountered an error.", ExampleRemoteConfigABtests.CohortFailed, "Fetch throttled until " },
        { FakeFetchOutcome.Canceled, RemoteFetchFailureReason.Error, "Fetch canceled.", ExampleRemoteConfigABtests.CohortFailed, "Fetch failed for unknown reason" },
        { FakeFetchOutcome.Pending, RemoteFetchFailureReason.None, "Fetch completed successfully!", ExampleRemoteConfigABtests.CohortPending, "Latest Fetch call still pending." },
    };

    /// <summary>A fetch that does not succeed leaves the built-in values, says so once, and starts neither the policy nor push registration.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_pending_fetch_keeps_the_defaults_and_goes_no_further(
        FakeFetchOutcome outcome, RemoteFetchFailureReason reason, string taskLine, string cohort, string? reasonLine)
    {
        Remote.Outcome = outcome;
        Remote.FailureReason = reason;
        // The server holds true while the built-in value is false, so a value leaking through from
        // an unsuccessful fetch would show in UpdateUI.
        Remote.ServerValues["UpdateUI"] = true;

        Start();

        Assert.True(Log.Contains(taskLine));
        Assert.Equal(cohort, Holder.user_cohort);
        // This flag is true even though the fetch failed, so it must not be read as proof that
        // server values arrived.
        Assert.True(Holder.isRemoteConfigInitialized);
        Assert.False(Holder.UpdateUI);
        if (reasonLine != null) Assert.True(Log.Contains(reasonLine));
        else Assert.False(Log.Contains("Fetch failed for unknown reason") || Log.Contains("Fetch throttled until"));
        // The policy object exists in this case too; what stays undone is its configuration from
        // fetched values.
        Assert.False(QP_QuietObject.instance!.Initialised);
        Assert.False(Log.Contains("InitializeFCM"));
        Assert.Null(Analytics.LastUserProperty(QuietFCM.UserProperty));
        Assert.Equal(1, Log.Count("remote config used: "));
        Assert.Contains("; built-in: UpdateUI, ", Holder.UsedSummary);
    }

    [Fact]
    public void Without_device_services_nothing_is_fetched_and_one_line_says_so()
    {
        // Must precede Start, which runs the device check. The default wait still ends, because
        // this path also fills the used summary.
        Analytics.DeviceServicesAvailable = false;
        Start();
        Assert.Equal(0, Remote.FetchCount);
        Assert.False(Holder.isRemoteConfigInitialized);
        Assert.Equal(1, Log.Count("remote config used: none (device services unavailable)"));
    }

    [Fact]
    public void The_holder_is_ready_with_defaults_before_the_server_values_arrive()
    {
        Remote.HoldFetches = true;
        Remote.ServerValues["UpdateUI"] = true;
        // The fetch is held open, so the wait is for the held request and not for a finished
        // outcome.
        Start(() => Remote.HeldFetches > 0);
        Assert.True(Holder.isRemoteConfigInitialized);
        Assert.False(Holder.UpdateUI);
        Assert.Equal(RemoteValueOrigin.Default, Holder.Values[0].Origin);

        Remote.ReleaseFetches();
        Assert.True(_host.RunUntil(() => Holder.UpdateUI, 5f));
    }

    [Fact]
    public void A_run_that_quits_before_its_fetch_ends_still_says_what_it_used()
    {
        Remote.HoldFetches = true;
        Start(() => Remote.HeldFetches > 0);
        _host.Quit();
        Assert.Equal(1, Log.Count("remote config used: source the test's server, fetch still running at quit; every key built-in"));
    }

    [Fact]
    public void A_second_holder_removes_its_own_component_and_the_first_keeps_its_values()
    {
        Start();
        var first = Holder;
        // Changed by hand so that a replaced or reset holder would be noticed: a new one would not
        // carry this value.
        first.UseNewShop = true;
        var other = new GameObject("Other");
        other.AddComponent<ExampleRemoteConfigABtests>();
        _host.Step();
        Assert.Same(first, ExampleRemoteConfigABtests._instance);
        Assert.True(first.UseNewShop);
        // A GameObject converts to false once destroyed, so this shows that the duplicate removes
        // its component and leaves its host object alive.
        Assert.True(other);
        Assert.Null(other.GetComponent<ExampleRemoteConfigABtests>());

        first.InitializeRemoteConfig();    // once per run
        // The extra frames give an unwanted second fetch time to start before the count is read.
        _host.Step(30);
        Assert.Equal(1, Remote.FetchCount);
    }

    [Fact]
    public void The_service_objects_survive_scene_loads()
    {
        // Both scenes call Ensure, so loading B tests that it finds the surviving objects and adds
        // no second set.
        SceneManager.Register("A", _ => ServiceObjects.Ensure());
        SceneManager.Register("B", _ => ServiceObjects.Ensure());
        _host.LoadScene("A");
        Assert.True(_host.RunUntil(Reported, 5f));
        var holder = Holder;
        var policy = QP_QuietObject.instance;
        _host.LoadScene("B");
        _host.Step(2);
        Assert.Same(holder, ExampleRemoteConfigABtests._instance);
        Assert.Same(policy, QP_QuietObject.instance);
        Assert.True(holder && policy && InterBehaviour.Instance && QuietFCM.Instance);
        Assert.Single(_host.FindComponents<ExampleRemoteConfigABtests>());
        Assert.Single(_host.FindComponents<InterBehaviour>());
        // A single device check shows that the second scene did not start the chain again.
        Assert.Equal(1, Analytics.DeviceChecks);
    }
}
