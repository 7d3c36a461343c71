using System.Globalization;
using System.Net;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

/// <summary>The outcome of a GET: success is a 2xx answer whose body was read.</summary>
public readonly record struct WebResponse(bool Success, int StatusCode, string Text, string Error);

/// <summary>A web GET with a time-out. The task never faults: every failure is a response with an error.
/// Callers on the main thread poll <see cref="Task.IsCompleted"/> once per frame.</summary>
public interface IWebRequest
{
    Task<WebResponse> GetAsync(string url, TimeSpan timeout);
}

static class ServiceHttp
{
    /// <summary>One client for the app run; time-outs are per request.</summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        // Answers are small (a probe, a config object); a peer must not make us buffer without bound.
        MaxResponseContentBufferSize = 4 * 1024 * 1024,
    };
}

public sealed class LocalWebRequest : IWebRequest
{
    public Task<WebResponse> GetAsync(string url, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("web: refused GET of \"" + url + "\" (not an http(s) address)");
            return Task.FromResult(new WebResponse(false, 0, "", "not an http(s) address"));
        }
        if (timeout <= TimeSpan.Zero) timeout = TimeSpan.FromSeconds(10);
        return Task.Run(() => GetCoreAsync(uri, timeout));
    }

    static async Task<WebResponse> GetCoreAsync(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await ServiceHttp.Client.GetAsync(uri, cts.Token);
            var text = await response.Content.ReadAsStringAsync(cts.Token);
            int code = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new WebResponse(true, code, text, "")
                : new WebResponse(false, code, text, "HTTP " + code.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return new WebResponse(false, 0, "", "timed out after " + timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(false, e.StatusCode is HttpStatusCode s ? (int)s : 0, "", e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return new WebResponse(false, 0, "", e.Message);
        }
    }
}

/// <summary>Web requests for tests: answers by address, recorded requests, no network.</summary>
public sealed class FakeWebRequest : IWebRequest
{
    readonly List<string> _requests = new();

    public Dictionary<string, WebResponse> Responses { get; } = new(StringComparer.Ordinal);

    /// <summary>The answer for addresses not in <see cref="Responses"/>.</summary>
    public WebResponse DefaultResponse { get; set; } = new(true, 200, "", "");

    public IReadOnlyList<string> Requests => _requests;

    public Task<WebResponse> GetAsync(string url, TimeSpan timeout)
    {
        _requests.Add(url ?? "");
        return Task.FromResult(Responses.TryGetValue(url ?? "", out var r) ? r : DefaultResponse);
    }
}
