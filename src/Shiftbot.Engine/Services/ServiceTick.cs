namespace Shiftbot.Engine.Services;

/// <summary>
/// A service with time-driven work (ad countdowns, push token delivery). The host ticks it once per
/// frame with unscaled time, so it keeps running while the game is paused (time scale 0).
/// </summary>
public interface IServiceTick
{
    void Tick(float unscaledDeltaSeconds);
}

/// <summary>Callbacks of the ad and push services run from Tick: this queue keeps them out of the
/// calls that started them, so a callback that starts another request never re-enters the service.</summary>
sealed class CallbackQueue<T>
{
    List<(Action<T> Callback, T Value)> _queued = new();
    List<(Action<T> Callback, T Value)> _running = new();

    public int Count => _queued.Count;

    public void Enqueue(Action<T>? callback, T value)
    {
        if (callback != null) _queued.Add((callback, value));
    }

    /// <summary>Runs what was queued before this call; callbacks queued meanwhile wait for the next one.</summary>
    public void Run(string what)
    {
        if (_queued.Count == 0) return;
        (_queued, _running) = (_running, _queued);
        for (int i = 0; i < _running.Count; i++)
        {
            var (cb, v) = _running[i];
            try { cb(v); }
            catch (Exception e) { Core.Log.Error(what + " callback failed: " + e); }
        }
        _running.Clear();
    }
}
