using System.Collections.Concurrent;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Continuations of asynchronous work (service callbacks) are posted here from any thread and run
/// on the main thread once per frame, before the scene's updates.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action)
    {
        if (action != null) Queue.Enqueue(action);
    }

    public static int Pending => Queue.Count;

    /// <summary>
    /// Decides how many continuations a frame runs: a recording notes the count, a replay waits for the
    /// count it noted, so work finished on other threads lands in the same frame.
    /// </summary>
    public interface IDrainTap
    {
        int Take(int queued);
    }

    [KeptAcrossAppStarts("cleared with the queue at every app start")]
    static IDrainTap? _tap;

    public static void UseTap(IDrainTap? tap) => _tap = tap;

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    public static void Drain()
    {
        int n = Queue.Count;
        if (_tap != null) n = _tap.Take(n);
        while (n-- > 0 && Queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error("main-thread continuation failed: " + e); }
        }
    }

    internal static void Clear()
    {
        _tap = null;
        while (Queue.TryDequeue(out _)) { }
    }
}
