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

    public RemoteConfigTests()
    {
        MainThread.Clear();
        Log.ClearCapture();
    }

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
        { "missing.json", "no such file" },
        { "{ \"UpdateUI\": tru", "malformed JSON" },
        { "[1, 2]", "not a JSON object" },
        { "\"text\"", "not a JSON object" },
        { "/etc/passwd", "malformed JSON" },
        { "/dev/zero", "a device, not a regular file" },
        { "fifo", "a named pipe, not a regular file" },
        { "folder", "a folder, not a file" },
        { "huge", "larger than 1024 KiB" },
        { "ftp://example.com/remote.json", "unsupported source" },
    };

    /// <summary>Every source that cannot be used ends the fetch at once as a failure with a logged reason,
    /// and the defaults stay: pipes and devices are never opened, big files never read whole.</summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public async Task A_bad_source_fails_the_fetch_with_a_logged_reason(string? content, string reason)
    {
        string? source = content switch
        {
            null => null,
            "missing.json" => Path.Combine(_dir, "missing.json"),
            "/etc/passwd" or "/dev/zero" => content,
            "ftp://example.com/remote.json" => content,
            "fifo" => Fifo(),
            "folder" => _dir,
            "huge" => File("{ \"user_cohort\": \"" + new string('x', LocalRemoteConfig.MaxBytes) + "\" }"),
            _ => File(content),
        };
        var rc = new LocalRemoteConfig(new RemoteConfigOptions { Source = source, Timeout = TimeSpan.FromSeconds(2) });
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

    string Fifo()
    {
        var path = Path.Combine(_dir, "pipe");
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    public static TheoryData<string, string, string> WrongTypedKeys => new()
    {
        { "\"UpdateUI\": \"yes\"", "UpdateUI", "is a text, expected a bool" },
        { "\"user_cohort\": 7", "user_cohort", "is an integer, expected a text" },
        { "\"user_cohort\": \"\\uD800\"", "user_cohort", "is a text that is not valid Unicode" },
        { "\"retries\": 2.5", "retries", "is a number, expected an integer" },
        { "\"IS_cooldown\": [30]", "IS_cooldown", "is an array" },
        { "\"anything\": { \"a\": 1 }", "anything", "is an object" },
        { "\"anything\": null", "anything", "is null" },
    };

    /// <summary>One bad value costs its own key only: it keeps its default with one log line, the rest is used.</summary>
    [Theory]
    [MemberData(nameof(WrongTypedKeys))]
    public async Task A_wrong_typed_value_keeps_its_default_and_the_other_keys_are_used(string bad, string key, string reason)
    {
        var rc = new LocalRemoteConfig(new RemoteConfigOptions { Source = File("{ \"scale\": 2.5, " + bad + " }") });
        await rc.SetDefaultsAsync(Defaults());
        await rc.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        await rc.ActivateAsync();

        Assert.Equal(RemoteFetchStatus.Success, rc.Info.LastFetchStatus);
        Assert.Equal(2.5, rc.GetValue("scale").DoubleValue);
        Assert.Equal(RemoteValueSource.Remote, rc.GetValue("scale").Source);
        Assert.NotEqual(RemoteValueSource.Remote, rc.GetValue(key).Source);
        Assert.Equal(1, Log.Count("remote config: value of \"" + key + "\" " + reason));
        Assert.Equal("non_configured", rc.GetValue("user_cohort").StringValue);
        Assert.False(rc.GetValue("UpdateUI").BooleanValue);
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

    /// <summary>A hostile web source: a redirect to a file, an answer that never ends, one too big; and
    /// credentials in the address never reach the log.</summary>
    [Fact]
    public async Task Hostile_http_sources_fail_with_a_reason_and_the_log_never_shows_credentials()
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
        using var stop = new CancellationTokenSource();
        var serve = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    try
                    {
                        switch (ctx.Request.Url!.AbsolutePath)
                        {
                            case "/redirect":
                                ctx.Response.StatusCode = 302;
                                ctx.Response.RedirectLocation = "file:///etc/passwd";
                                break;
                            case "/slow":
                                ctx.Response.SendChunked = true;
                                await ctx.Response.OutputStream.WriteAsync("{"u8.ToArray());
                                await ctx.Response.OutputStream.FlushAsync();
                                await Task.Delay(Timeout.Infinite, stop.Token);
                                break;
                            case "/big":
                                ctx.Response.SendChunked = true;
                                var block = new byte[64 * 1024];
                                Array.Fill(block, (byte)' ');
                                for (int i = 0; i < 40 && !stop.IsCancellationRequested; i++) await ctx.Response.OutputStream.WriteAsync(block);
                                break;
                            default:
                                await ctx.Response.OutputStream.WriteAsync("""{ "UpdateUI": true }"""u8.ToArray());
                                break;
                        }
                        ctx.Response.Close();
                    }
                    catch (Exception) { ctx.Response.Abort(); }
                });
            }
        });

        var options = new RemoteConfigOptions { Timeout = TimeSpan.FromSeconds(1) };
        var rc = new LocalRemoteConfig(options);
        await rc.SetDefaultsAsync(Defaults());
        foreach (var (path, reason) in new[] { ("redirect", "answered with a redirect that is not followed"), ("slow", "timed out after 1 s"), ("big", "larger than 1024 KiB") })
        {
            options.Source = $"http://127.0.0.1:{port}/{path}";
            var fetch = rc.FetchAsync(TimeSpan.Zero);
            await Settle(fetch);
            Assert.True(fetch.IsFaulted, path);
            Assert.Equal(RemoteFetchStatus.Failure, rc.Info.LastFetchStatus);
            Assert.True(rc.Info.FailureMessage.Contains(reason), rc.Info.FailureMessage);
        }

        options.Source = $"http://player:hunter2@127.0.0.1:{port}/config.json?key=s3cret#frag";
        await rc.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        await rc.ActivateAsync();
        Assert.True(rc.GetValue("UpdateUI").BooleanValue);
        Assert.True(Log.Contains($"fetch from \"http://127.0.0.1:{port}/config.json?\u2026\""));
        foreach (var e in Log.Captured())
        {
            Assert.DoesNotContain("hunter2", e.Message);
            Assert.DoesNotContain("s3cret", e.Message);
        }
        stop.Cancel();
        listener.Stop();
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
