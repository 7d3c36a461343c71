namespace Shiftbot.Engine.Services;

public enum FakeFetchOutcome { Success = 0, Failure = 1, Throttled = 2, Pending = 3, Canceled = 4 }

/// <summary>
/// Remote configuration for tests: the "server" is <see cref="ServerValues"/> and the outcome of the
/// next fetches is set by the test. Fetch tasks end at once unless <see cref="HoldFetches"/> keeps them
/// open until <see cref="ReleaseFetches"/>; continuations still reach the main thread only through the queue.
/// </summary>
public sealed class FakeRemoteConfig : RemoteConfigStore
{
    readonly List<(TaskCompletionSource Done, TimeSpan Expiry)> _held = new();

    public Dictionary<string, object> ServerValues { get; } = new(StringComparer.Ordinal);
    public FakeFetchOutcome Outcome { get; set; }
    public RemoteFetchFailureReason FailureReason { get; set; } = RemoteFetchFailureReason.Error;
    public DateTime Now { get; set; } = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public TimeSpan ThrottleDuration { get; set; } = TimeSpan.FromMinutes(1);
    public bool HoldFetches { get; set; }
    public override string SourceDescription => "the test's server";
    public int FetchCount { get; private set; }
    public TimeSpan LastCacheExpiration { get; private set; }

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCount++;
        LastCacheExpiration = cacheExpiration;
        // Continuations run where the fetch ends (they only post to the main-thread queue), so a test's
        // frames see the outcome at the next drain, not whenever a pool thread gets to it.
        var done = new TaskCompletionSource();
        done.Task.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        if (HoldFetches) _held.Add((done, cacheExpiration));
        else Finish(done);
        return done.Task;
    }

    public int HeldFetches => _held.Count;

    /// <summary>Ends the held fetches with the outcome set now.</summary>
    public void ReleaseFetches()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (done, _) in held) Finish(done);
    }

    void Finish(TaskCompletionSource done)
    {
        switch (Outcome)
        {
            case FakeFetchOutcome.Success:
                var wrong = ConvertServerValues(ServerValues, out var values);
                if (wrong != null) { Fail(done, RemoteFetchFailureReason.Error, wrong); return; }
                RecordSuccess(values, Now);
                done.SetResult();
                return;
            case FakeFetchOutcome.Failure:
                Fail(done, FailureReason, "fetch failed (" + FailureReason + ")");
                return;
            case FakeFetchOutcome.Throttled:
                Fail(done, RemoteFetchFailureReason.Throttled, "throttled", Now + ThrottleDuration);
                return;
            case FakeFetchOutcome.Pending:
                RecordPending();
                done.SetResult();
                return;
            default:
                RecordFailure(RemoteFetchFailureReason.Error, "fetch canceled");
                done.SetCanceled();
                return;
        }
    }

    void Fail(TaskCompletionSource done, RemoteFetchFailureReason reason, string message, DateTime? throttledEnd = null)
    {
        RecordFailure(reason, message, throttledEnd);
        done.SetException(new RemoteConfigFetchException(reason, message));
    }
}
