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

    /// <summary>
    /// The clock of the throttle and the cache, read on the main thread when a fetch starts: the game's clock, so a
    /// replay meets the throttle as the recording did. Tests may replace it.
    /// </summary>
    public Func<DateTime> Clock { get; set; } = static () => GameClock.Now;
}

/// <summary>
/// Remote configuration read from a local file or a web address, off the main thread, with a time-out.
/// Only regular files and http(s) addresses are read, at most <see cref="MaxBytes"/> of them, and the
/// time-out ends the read itself. A missing, unreadable or refused source, malformed JSON or a root that
/// is not an object fails the fetch with a logged reason; a value of the wrong type is left out (its key
/// keeps its default) and the others are used. Nothing of it ever throws at the caller but the fetch task.
/// </summary>
public sealed class LocalRemoteConfig : RemoteConfigStore
{
    /// <summary>The most a source may hold, files and web answers alike: a config object is a few hundred bytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    readonly RemoteConfigOptions _options;
    string _lastSource = "";

    public LocalRemoteConfig(RemoteConfigOptions? options = null) => _options = options ?? new RemoteConfigOptions();

    public override string SourceDescription
    {
        get
        {
            var source = _options.Source?.Trim() ?? "";
            return source.Length == 0 ? "no source" : "\"" + Shown(source) + "\"";
        }
    }

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        var source = _options.Source?.Trim() ?? "";
        Log.Info("remote config: fetch from " + (source.Length == 0 ? "(no source)" : "\"" + Shown(source) + "\""));
        // the time is taken here, on the main thread, where the game's clock may be read (and recorded)
        var now = _options.Clock();
        var task = Task.Run(() => FetchGuardedAsync(source, cacheExpiration, now));
        // The fault is reported through the fetch information; mark it seen so it is not reported twice.
        task.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// The source as the log may show it: a web address without its user info, query and fragment
    /// (they may hold credentials), a file path as given.
    /// </summary>
    public static string Shown(string source)
    {
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            if (!uri.IsAbsoluteUri || string.IsNullOrEmpty(uri.Host)) return uri.Scheme + ":";
            var shown = uri.GetComponents(UriComponents.Scheme | UriComponents.Host | UriComponents.Port | UriComponents.Path,
                UriFormat.UriEscaped);
            return uri.Query.Length > 0 || uri.Fragment.Length > 0 ? shown + "?\u2026" : shown;
        }
        return source;
    }

    async Task FetchGuardedAsync(string source, TimeSpan cacheExpiration, DateTime now)
    {
        try
        {
            await FetchCoreAsync(source, cacheExpiration, now);
        }
        catch (Exception e) when (e is not RemoteConfigFetchException and not OperationCanceledException)
        {
            // Whatever else goes wrong still ends the fetch as a failure with its reason, never as "pending".
            throw Failed(RemoteFetchFailureReason.Error, "reading \"" + Shown(source) + "\" failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    async Task FetchCoreAsync(string source, TimeSpan cacheExpiration, DateTime now)
    {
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
            throw Failed(RemoteFetchFailureReason.Error, "malformed JSON in \"" + Shown(source) + "\": " + e.Message);
        }
        using (doc)
        {
            var wrong = ConvertServerValues(doc.RootElement, out var values);
            if (wrong != null) throw Failed(RemoteFetchFailureReason.Error, wrong + " in \"" + Shown(source) + "\"");
            lock (Gate) _lastSource = source;
            RecordSuccess(values, now);
        }
    }

    TimeSpan Timeout => _options.Timeout > TimeSpan.Zero ? _options.Timeout : TimeSpan.FromSeconds(10);

    async Task<string> ReadSourceAsync(string source)
    {
        string? path = null;
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                return await ReadHttpAsync(uri, Timeout);
            if (uri.IsFile && !uri.IsUnc) path = uri.LocalPath;
            else throw Failed(RemoteFetchFailureReason.Error, "unsupported source \"" + Shown(source) + "\" (a file path or an http(s) address)");
        }
        path ??= source;
        return await ReadFileAsync(path, Timeout);
    }

    /// <summary>
    /// A regular file only: a named pipe would block the open for good and a device (/dev/zero) never ends.
    /// The time-out cancels the read itself, and no more than <see cref="MaxBytes"/> are taken.
    /// </summary>
    async Task<string> ReadFileAsync(string path, TimeSpan timeout)
    {
        string? refused = FileKinds.RefuseNonRegular(path);
        if (refused != null) throw Failed(RemoteFetchFailureReason.Error, "cannot read \"" + path + "\": " + refused);
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.Asynchronous);
            // The kind is checked again on the open file, in case the name was swapped for something else meanwhile.
            if (!f.CanSeek) throw Failed(RemoteFetchFailureReason.Error, "cannot read \"" + path + "\": not a regular file");
            if (f.Length > MaxBytes) throw TooLarge(path);
            return await ReadCappedAsync(f, path, cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw Failed(RemoteFetchFailureReason.Error, "reading \"" + path + "\" timed out after " + Seconds(timeout));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Failed(RemoteFetchFailureReason.Error, "cannot read \"" + path + "\": " + e.Message);
        }
    }

    async Task<string> ReadHttpAsync(Uri uri, TimeSpan timeout)
    {
        var shown = Shown(uri.OriginalString);
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await ServiceHttp.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode)
                throw Failed(RemoteFetchFailureReason.Error, "\"" + shown + "\" answered " + (int)response.StatusCode + " " + response.ReasonPhrase);
            if (response.Content.Headers.ContentLength > MaxBytes) throw TooLarge(shown);
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
            return await ReadCappedAsync(body, shown, cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw Failed(RemoteFetchFailureReason.Error, "\"" + shown + "\" timed out after " + Seconds(timeout));
        }
        catch (HttpRequestException e)
        {
            throw Failed(RemoteFetchFailureReason.Error, "cannot read \"" + shown + "\": " + e.Message);
        }
        catch (Exception e) when (e is UriFormatException or NotSupportedException)
        {
            // The client follows redirects between http and https only; anything else (file:, a broken address) ends here.
            throw Failed(RemoteFetchFailureReason.Error, "\"" + shown + "\" answered with a redirect that is not followed (" + e.Message + ")");
        }
    }

    /// <summary>Reads to the end as UTF-8, failing as soon as more than <see cref="MaxBytes"/> arrive.</summary>
    async Task<string> ReadCappedAsync(Stream s, string shown, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await s.ReadAsync(chunk, token);
            if (n == 0) break;
            if (buffer.Length + n > MaxBytes) throw TooLarge(shown);
            buffer.Write(chunk, 0, n);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    RemoteConfigFetchException TooLarge(string shown) =>
        Failed(RemoteFetchFailureReason.Error, "\"" + shown + "\" is larger than " + MaxBytes / 1024 + " KiB");

    static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    RemoteConfigFetchException Failed(RemoteFetchFailureReason reason, string message, DateTime? throttledEnd = null)
    {
        RecordFailure(reason, message, throttledEnd);
        return new RemoteConfigFetchException(reason, message);
    }
}
