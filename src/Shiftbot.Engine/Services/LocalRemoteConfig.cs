using System.Globalization;
using System.Text.Json;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

/// <summary>Outcomes a setting can force, so the game's branches for them can be run on purpose.</summary>
public enum RemoteFetchSimulation { None = 0, Throttled = 1, Pending = 2, Canceled = 3 }

public sealed class RemoteConfigOptions
{
    /// <summary>The "server": a JSON object in a file (path or file: URI) or at an http(s) address. Empty: no server.</summary>
    public string? Source { get; set; }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public RemoteFetchSimulation Simulate { get; set; }

    /// <summary>How long a throttled fetch keeps the service throttled.</summary>
    public TimeSpan ThrottleDuration { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>The local clock; tests may replace it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;
}

/// <summary>
/// Remote configuration read from a local file or a web address, off the main thread, with a time-out.
/// A missing source, an unreadable one, malformed JSON, a root that is not an object or a value of the
/// wrong type fails the fetch with a logged reason; nothing of it ever throws at the caller.
/// </summary>
public sealed class LocalRemoteConfig : RemoteConfigStore
{
    readonly RemoteConfigOptions _options;
    string _lastSource = "";

    public LocalRemoteConfig(RemoteConfigOptions? options = null) => _options = options ?? new RemoteConfigOptions();

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        var source = _options.Source?.Trim() ?? "";
        Log.Info("remote config: fetch from " + (source.Length == 0 ? "(no source)" : "\"" + source + "\""));
        var task = Task.Run(() => FetchCoreAsync(source, cacheExpiration));
        // The fault is reported through the fetch information; mark it seen so it is not reported twice.
        task.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return task;
    }

    async Task FetchCoreAsync(string source, TimeSpan cacheExpiration)
    {
        var now = _options.Clock();
        var throttledUntil = Info.ThrottledEndTime;
        if (_options.Simulate == RemoteFetchSimulation.Throttled || now < throttledUntil)
        {
            if (now >= throttledUntil) throttledUntil = now + _options.ThrottleDuration;
            throw Failed(RemoteFetchFailureReason.Throttled, "throttled until " + throttledUntil.ToString(CultureInfo.InvariantCulture), throttledUntil);
        }
        if (_options.Simulate == RemoteFetchSimulation.Pending)
        {
            RecordPending();
            return;
        }
        if (_options.Simulate == RemoteFetchSimulation.Canceled)
        {
            RecordFailure(RemoteFetchFailureReason.Error, "fetch canceled");
            throw new OperationCanceledException("fetch canceled");
        }

        var last = LastSuccessfulFetch;
        string lastSource;
        lock (Gate) lastSource = _lastSource;
        if (last.HasValue && source == lastSource && now - last.Value < cacheExpiration)
        {
            RecordCachedSuccess();
            return;
        }

        if (source.Length == 0) throw Failed(RemoteFetchFailureReason.Error, "no remote config source configured");
        string text = await ReadSourceAsync(source);

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw Failed(RemoteFetchFailureReason.Error, "malformed JSON in \"" + source + "\": " + e.Message);
        }
        using (doc)
        {
            var wrong = ConvertServerValues(doc.RootElement, out var values);
            if (wrong != null) throw Failed(RemoteFetchFailureReason.Error, wrong + " in \"" + source + "\"");
            lock (Gate) _lastSource = source;
            RecordSuccess(values, _options.Clock());
        }
    }

    async Task<string> ReadSourceAsync(string source)
    {
        var timeout = _options.Timeout > TimeSpan.Zero ? _options.Timeout : TimeSpan.FromSeconds(10);
        string? path = null;
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                return await ReadHttpAsync(uri, timeout);
            if (uri.IsFile) path = uri.LocalPath;
            else throw Failed(RemoteFetchFailureReason.Error, "unsupported source \"" + source + "\" (a file path or an http(s) address)");
        }
        path ??= source;
        try
        {
            return await File.ReadAllTextAsync(path).WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            throw Failed(RemoteFetchFailureReason.Error, "reading \"" + path + "\" timed out");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Failed(RemoteFetchFailureReason.Error, "cannot read \"" + path + "\": " + e.Message);
        }
    }

    async Task<string> ReadHttpAsync(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await ServiceHttp.Client.GetAsync(uri, cts.Token);
            if (!response.IsSuccessStatusCode)
                throw Failed(RemoteFetchFailureReason.Error, "\"" + uri + "\" answered " + (int)response.StatusCode + " " + response.ReasonPhrase);
            return await response.Content.ReadAsStringAsync(cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw Failed(RemoteFetchFailureReason.Error, "\"" + uri + "\" timed out after " + timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            throw Failed(RemoteFetchFailureReason.Error, "cannot read \"" + uri + "\": " + e.Message);
        }
    }

    RemoteConfigFetchException Failed(RemoteFetchFailureReason reason, string message, DateTime? throttledEnd = null)
    {
        RecordFailure(reason, message, throttledEnd);
        return new RemoteConfigFetchException(reason, message);
    }
}
