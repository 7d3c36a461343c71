using System.Net;
using System.Net.Sockets;
using System.Text;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Services;

namespace Shiftbot.Engine.Tests.Services;

[Collection("Statics")]
public sealed class RemoteConfigTests : IDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-rc-").FullName;

    public RemoteConfigTests() => MainThread.Clear();

    public void Dispose()
    {
        MainThread.Clear();
        Directory.Delete(_dir, true);
    }

    static Dictionary<string, object> Defaults() => new()
    {
        ["UpdateUI"] = false,
        ["user_cohort"] = "non_configured",
        ["IS_cooldown"] = "",
        ["retries"] = 3,
        ["scale"] = 1.5,
    };

    string File(string json)
    {
        var path = Path.Combine(_dir, "remote-" + Guid.NewGuid().ToString("N") + ".json");
        System.IO.File.WriteAllText(path, json, new UTF8Encoding(false));
        return path;
    }

    static async Task Settle(Task t)
    {
        try { await t.WaitAsync(Wait); }
        catch (Exception e) when (e is RemoteConfigFetchException or OperationCanceledException) { }
    }

    [Fact]
    public async Task File_source_values_take_effect_after_activation()
    {
        var rc = new LocalRemoteConfig(new RemoteConfigOptions
        {
            Source = File("""{ "UpdateUI": true, "user_cohort": "B", "IS_cooldown": "30", "retries": 5, "extra": "é✓" }"""),
        });
        await rc.SetDefaultsAsync(Defaults());
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        await fetch.WaitAsync(Wait);

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(RemoteFetchStatus.Success, rc.Info.LastFetchStatus);
        Assert.NotEqual(DateTime.MinValue, rc.Info.FetchTime);
        Assert.False(rc.GetValue("UpdateUI").BooleanValue);          // fetched, not yet active

        Assert.True(await rc.ActivateAsync());
        Assert.False(await rc.ActivateAsync());
        Assert.True(rc.GetValue("UpdateUI").BooleanValue);
        Assert.Equal(RemoteValueSource.Remote, rc.GetValue("UpdateUI").Source);
        Assert.Equal("B", rc.GetValue("user_cohort").StringValue);
        Assert.Equal(30, rc.GetValue("IS_cooldown").LongValue);
        Assert.Equal(5, rc.GetValue("retries").LongValue);
        Assert.Equal("é✓", rc.GetValue("extra").StringValue);
        Assert.Equal(1.5, rc.GetValue("scale").DoubleValue);         // not on the server: the default
        Assert.Equal(RemoteValueSource.Default, rc.GetValue("scale").Source);
        Assert.Equal(RemoteValueSource.Static, rc.GetValue("nothing").Source);
        Assert.Equal("", rc.GetValue("nothing").StringValue);
    }

    public static TheoryData<string?, string> BadSources => new()
    {
        { null, "no remote config source" },
        { "missing.json", "cannot read" },
        { "{ \"UpdateUI\": tru", "malformed JSON" },
        { "[1, 2]", "not a JSON object" },
        { "\"text\"", "not a JSON object" },
        { "{ \"UpdateUI\": \"yes\" }", "value of \"UpdateUI\" is a text, expected a bool" },
        { "{ \"user_cohort\": 7 }", "value of \"user_cohort\" is an integer, expected a text" },
        { "{ \"retries\": 2.5 }", "value of \"retries\" is a number, expected an integer" },
        { "{ \"anything\": { \"a\": 1 } }", "value of \"anything\" is an object" },
        { "{ \"anything\": null }", "value of \"anything\" is null" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public async Task A_bad_source_fails_the_fetch_with_a_logged_reason(string? content, string reason)
    {
        string? source = content switch
        {
            null => null,
            "missing.json" => Path.Combine(_dir, "missing.json"),
            _ => File(content),
        };
        var rc = new LocalRemoteConfig(new RemoteConfigOptions { Source = source });
        await rc.SetDefaultsAsync(Defaults());
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        await Settle(fetch);

        Assert.True(fetch.IsFaulted);
        Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException);
        Assert.Equal(RemoteFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal(RemoteFetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        Assert.Contains(reason, rc.Info.FailureMessage);
        Assert.True(Log.Contains("remote config: fetch failed: " + rc.Info.FailureMessage, LogLevel.Warning));
        await rc.ActivateAsync();
        Assert.False(rc.GetValue("UpdateUI").BooleanValue);
        Assert.Equal("non_configured", rc.GetValue("user_cohort").StringValue);
    }

    [Fact]
    public async Task A_failed_fetch_keeps_the_values_of_the_last_good_one()
    {
        var good = File("""{ "user_cohort": "A" }""");
        var options = new RemoteConfigOptions { Source = good };
        var rc = new LocalRemoteConfig(options);
        await rc.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        await rc.ActivateAsync();
        options.Source = File("{ broken");
        await Settle(rc.FetchAsync(TimeSpan.Zero));
        await rc.ActivateAsync();
        Assert.Equal(RemoteFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal("A", rc.GetValue("user_cohort").StringValue);
    }

    [Fact]
    public async Task Throttled_setting_fails_with_an_end_time_and_stays_throttled_until_then()
    {
        var now = new DateTime(2025, 6, 1, 10, 0, 0);
        var options = new RemoteConfigOptions
        {
            Source = File("""{ "UpdateUI": true }"""),
            Simulate = RemoteFetchSimulation.Throttled,
            ThrottleDuration = TimeSpan.FromMinutes(2),
            Clock = () => now,
        };
        var rc = new LocalRemoteConfig(options);
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        await Settle(fetch);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(RemoteFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal(RemoteFetchFailureReason.Throttled, rc.Info.LastFetchFailureReason);
        Assert.Equal(now.AddMinutes(2), rc.Info.ThrottledEndTime);

        options.Simulate = RemoteFetchSimulation.None;
        now = now.AddMinutes(1);
        await Settle(rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(RemoteFetchFailureReason.Throttled, rc.Info.LastFetchFailureReason);

        now = now.AddMinutes(1);
        await rc.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        Assert.Equal(RemoteFetchStatus.Success, rc.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Pending_and_canceled_settings_end_the_task_the_way_the_game_tells_them_apart()
    {
        var options = new RemoteConfigOptions { Source = File("{}"), Simulate = RemoteFetchSimulation.Pending };
        var rc = new LocalRemoteConfig(options);
        var pending = rc.FetchAsync(TimeSpan.Zero);
        await pending.WaitAsync(Wait);
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.Equal(RemoteFetchStatus.Pending, rc.Info.LastFetchStatus);

        options.Simulate = RemoteFetchSimulation.Canceled;
        var canceled = rc.FetchAsync(TimeSpan.Zero);
        await Settle(canceled);
        Assert.True(canceled.IsCanceled);
        Assert.Equal(RemoteFetchStatus.Failure, rc.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Cache_expiry_answers_from_the_last_fetch_while_it_is_young()
    {
        var path = File("""{ "user_cohort": "A" }""");
        var rc = new LocalRemoteConfig(new RemoteConfigOptions { Source = path });
        await rc.FetchAsync(TimeSpan.FromHours(1)).WaitAsync(Wait);
        System.IO.File.WriteAllText(path, """{ "user_cohort": "B" }""");

        await rc.FetchAsync(TimeSpan.FromHours(1)).WaitAsync(Wait);
        await rc.ActivateAsync();
        Assert.Equal("A", rc.GetValue("user_cohort").StringValue);

        await rc.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        await rc.ActivateAsync();
        Assert.Equal("B", rc.GetValue("user_cohort").StringValue);
    }

    [Fact]
    public async Task Continuations_run_only_when_the_main_thread_drains()
    {
        var rc = new LocalRemoteConfig(new RemoteConfigOptions { Source = File("""{ "UpdateUI": true }""") });
        var seen = new List<string>();
        int ranOn = -1;

        var defaults = rc.SetDefaultsAsync(Defaults()).ContinueOnMainThread(_ => seen.Add("defaults"));
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        var fetched = fetch.ContinueOnMainThread(t =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            seen.Add(t.IsCompletedSuccessfully ? "fetched" : "failed");
        });
        await fetch.WaitAsync(Wait);
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending >= 2, Wait));   // posted, waiting for the frame
        Assert.Empty(seen);

        int mainThread = Environment.CurrentManagedThreadId;   // whoever drains is the main thread
        MainThread.Drain();
        Assert.Equal(new[] { "defaults", "fetched" }, seen);
        Assert.Equal(mainThread, ranOn);
        Assert.True(defaults.IsCompletedSuccessfully);
        Assert.True(fetched.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Http_source_is_read_and_an_error_status_fails()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serve = Task.Run(async () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var ctx = await listener.GetContextAsync();
                bool ok = ctx.Request.Url!.AbsolutePath == "/config.json";
                var body = Encoding.UTF8.GetBytes(ok ? """{ "UpdateUI": true }""" : "gone");
                ctx.Response.StatusCode = ok ? 200 : 404;
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        });

        var options = new RemoteConfigOptions { Source = $"http://127.0.0.1:{port}/config.json" };
        var rc = new LocalRemoteConfig(options);
        await rc.SetDefaultsAsync(Defaults());
        await rc.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        await rc.ActivateAsync();
        Assert.True(rc.GetValue("UpdateUI").BooleanValue);

        options.Source = $"http://127.0.0.1:{port}/other.json";
        await Settle(rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(RemoteFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Contains("404", rc.Info.FailureMessage);
        await serve.WaitAsync(Wait);
    }

    [Fact]
    public async Task Fake_holds_a_fetch_so_defaults_are_readable_before_server_values_arrive()
    {
        var rc = new FakeRemoteConfig { HoldFetches = true };
        rc.ServerValues["UpdateUI"] = true;
        await rc.SetDefaultsAsync(Defaults());
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        Assert.False(fetch.IsCompleted);
        Assert.False(rc.GetValue("UpdateUI").BooleanValue);

        rc.ReleaseFetches();
        await fetch.WaitAsync(Wait);
        await rc.ActivateAsync();
        Assert.True(rc.GetValue("UpdateUI").BooleanValue);

        rc.Outcome = FakeFetchOutcome.Failure;
        rc.FailureReason = RemoteFetchFailureReason.Invalid;
        rc.HoldFetches = false;
        var failed = rc.FetchAsync(TimeSpan.Zero);
        Assert.True(failed.IsFaulted);
        Assert.Equal(RemoteFetchFailureReason.Invalid, rc.Info.LastFetchFailureReason);
        Assert.True(rc.GetValue("UpdateUI").BooleanValue);
    }

    [Fact]
    public void Defaults_of_an_unsupported_type_are_refused_at_once()
    {
        var rc = new FakeRemoteConfig();
        var ex = Assert.Throws<ArgumentException>(() => { _ = rc.SetDefaultsAsync(new Dictionary<string, object> { ["list"] = new[] { 1 } }); });
        Assert.Contains("\"list\"", ex.Message);
    }
}
