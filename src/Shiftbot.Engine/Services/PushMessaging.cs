using System.Security.Cryptography;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Services;

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;
    public string Token { get; }
}

/// <summary>
/// Push messaging registration. <see cref="TokenReceived"/> is raised on the main thread when the
/// service obtains the token. A token request is a task the game polls once per frame; it ends at the
/// service's next Tick with the token, or faulted when the service is unavailable.
/// </summary>
public interface IPushMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    Task<string> GetTokenAsync();
}

/// <summary>
/// Local push registration: the installation token is made once, at random, and kept in the settings
/// store, so it stays the same across runs on this machine.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging, IServiceTick
{
    public const string TokenKey = "PushRegistrationToken";

    readonly bool _available;
    readonly float _registrationDelay;
    List<TaskCompletionSource<string>> _requests = new();
    List<TaskCompletionSource<string>> _completing = new();
    float _elapsed;
    bool _announced;

    public LocalPushMessaging(bool available = true, float registrationDelaySeconds = 0.5f)
    {
        _available = available;
        _registrationDelay = float.IsNaN(registrationDelaySeconds) ? 0 : Math.Max(0, registrationDelaySeconds);
        if (!available) Log.Info("push: messaging unavailable");
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>This installation's token (made and stored on first use).</summary>
    public string Token
    {
        get
        {
            var t = Prefs.GetString(TokenKey, "");
            if (t.Length > 0) return t;
            t = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            Prefs.SetString(TokenKey, t);
            Log.Info("push: new installation token made");
            return t;
        }
    }

    public Task<string> GetTokenAsync()
    {
        var tcs = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _requests.Add(tcs);
        return tcs.Task;
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        if (_requests.Count > 0)
        {
            (_requests, _completing) = (_completing, _requests);
            string token = _available ? Token : "";
            foreach (var r in _completing)
            {
                if (_available) r.TrySetResult(token);
                else r.TrySetException(new InvalidOperationException("push messaging unavailable"));
            }
            _completing.Clear();
        }
        if (_announced || !_available) return;
        if (!float.IsNaN(unscaledDeltaSeconds) && unscaledDeltaSeconds > 0) _elapsed += unscaledDeltaSeconds;
        if (_elapsed + 1e-4f < _registrationDelay) return;
        _announced = true;
        var tok = Token;
        Log.Info("push: registered");
        TokenReceived?.Invoke(this, new TokenReceivedEventArgs(tok));
    }
}

/// <summary>Push messaging for tests: the token, failures and token events are set by the test.</summary>
public sealed class FakePushMessaging : IPushMessaging, IServiceTick
{
    readonly List<TaskCompletionSource<string>> _requests = new();

    public string Token { get; set; } = "fake-push-token";
    public bool FailRequests { get; set; }

    /// <summary>When true, requests stay open until <see cref="CompleteRequests"/>; otherwise they end at the next Tick.</summary>
    public bool HoldRequests { get; set; }

    public int RequestCount { get; private set; }
    public int OpenRequests => _requests.Count;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public Task<string> GetTokenAsync()
    {
        RequestCount++;
        var tcs = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _requests.Add(tcs);
        return tcs.Task;
    }

    public void RaiseTokenReceived(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token ?? ""));

    public void CompleteRequests()
    {
        var open = _requests.ToArray();
        _requests.Clear();
        foreach (var r in open)
        {
            if (FailRequests) r.TrySetException(new InvalidOperationException("push token request failed"));
            else r.TrySetResult(Token);
        }
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        if (!HoldRequests && _requests.Count > 0) CompleteRequests();
    }
}
