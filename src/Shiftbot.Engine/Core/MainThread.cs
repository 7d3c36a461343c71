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

        /// <summary>Whether the watched task <paramref name="id"/>, complete now, is seen complete in this frame.</summary>
        bool Seen(int id);

        /// <summary>A replay: the ids the recording saw complete in this frame, which must be seen now (waiting for them if need be).</summary>
        ReadOnlySpan<int> MustSee { get; }
    }

    struct Watch
    {
        public int Id;
        public Task Task;
        public Action Seen;
    }

    static readonly object WatchGate = new();
    [KeptAcrossAppStarts("cleared with the queue at every app start")]
    static readonly List<Watch> Watched = new();
    [KeptAcrossAppStarts("cleared with the queue at every app start")]
    static int _nextWatchId;

    /// <summary>
    /// Runs <paramref name="seen"/> in the drain of the first frame that finds <paramref name="task"/> complete. Code
    /// polling a task once per frame would see it end in whichever frame the other thread got there; this one is
    /// seen in a frame a recording notes and a replay keeps.
    /// </summary>
    public static void WhenSeen(Task task, Action seen)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(seen);
        lock (WatchGate) Watched.Add(new Watch { Id = _nextWatchId++, Task = task, Seen = seen });
    }

    [KeptAcrossAppStarts("cleared with the queue at every app start")]
    static IDrainTap? _tap;

    public static void UseTap(IDrainTap? tap) => _tap = tap;

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    public static void Drain()
    {
        int n = Queue.Count;
        if (_tap != null) n = _tap.Take(n);
        while (n-- > 0 && Queue.TryDequeue(out var a)) Run(a);
        DrainWatched();
    }

    static void DrainWatched()
    {
        if (Watched.Count == 0) return;
        if (_tap != null) WaitFor(_tap.MustSee);
        for (int i = 0; i < Watched.Count; i++)
        {
            Watch w;
            lock (WatchGate) w = Watched[i];
            if (!w.Task.IsCompleted) continue;
            if (_tap != null && !_tap.Seen(w.Id)) continue;
            lock (WatchGate) Watched.RemoveAt(i);
            i--;
            Run(w.Seen);
        }
    }

    /// <summary>How long a replayed frame waits for a task the recording had seen complete by then.</summary>
    static readonly TimeSpan SeenWait = TimeSpan.FromSeconds(10);

    static void WaitFor(ReadOnlySpan<int> ids)
    {
        foreach (int id in ids)
        {
            Task? t = null;
            lock (WatchGate)
                foreach (var w in Watched)
                    if (w.Id == id) { t = w.Task; break; }
            // it finishes on another thread; the recording saw it done by now
            try { t?.Wait(SeenWait); }
            catch (AggregateException) { } // faulted or canceled is an ending too
        }
    }

    static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error("main-thread continuation failed: " + e); }
    }

    internal static void Clear()
    {
        _tap = null;
        while (Queue.TryDequeue(out _)) { }
        lock (WatchGate)
        {
            Watched.Clear();
            _nextWatchId = 0;
        }
    }
}
