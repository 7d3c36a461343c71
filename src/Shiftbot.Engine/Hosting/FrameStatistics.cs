using System.Diagnostics;
using System.Globalization;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Hosting;

/// <summary>
/// The game's own frame timing: update and draw time, draw calls and instances, bytes allocated on the
/// main thread, kept for every frame without allocating. The engine loop times its update; a host
/// that draws times its draw and reports the renderer's counts; every host closes the frame with
/// <see cref="EndFrame"/>. The first <see cref="WarmUpFrames"/> frames (JIT, first textures, first
/// fonts) are left out of the run's figures; percentiles come from a histogram in 0.01 ms bins, so
/// a run of any length keeps a fixed amount of memory.
/// </summary>
[ResetOnAppStart]
public static class FrameStatistics
{
    public const int WarmUpFrames = 300;

    /// <summary>Frames kept for the live figures (the developer overlay): one second at 60 FPS.</summary>
    public const int RecentFrames = 60;

    const double BinMs = 0.01;
    const int Bins = 20_000; // up to 200 ms; slower frames land in the last bin (the maximum stays exact)

    static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    static readonly int[] UpdateHistogram = new int[Bins];
    static readonly int[] DrawHistogram = new int[Bins];
    static readonly double[] RecentUpdate = new double[RecentFrames];
    static readonly double[] RecentDraw = new double[RecentFrames];
    static readonly long[] RecentAlloc = new long[RecentFrames];
    static readonly long[] RecentEnd = new long[RecentFrames];

    static long _updateStart, _updateTicks, _drawStart, _drawTicks;
    static long _allocMark;
    static bool _allocMarked;
    static int _seen, _recentCount, _recentNext;
    static long _countedStartTimestamp, _lastEndTimestamp;
    static int _counted;
    static double _updateSum, _updateMax, _drawSum, _drawMax;
    static long _allocSum;

    // The frames right after each scene load (the load's own frame left out: it builds the scene).
    static Scene? _lastScene;
    static int _loads, _sinceLoad = FirstFrames;
    static double _firstUpdateSum, _firstDrawSum, _firstMax;

    /// <summary>Whether a host draws frames (false headless: draw figures and FPS read 0).</summary>
    public static bool Drawing { get; set; }

    public static double LastUpdateMs { get; private set; }
    public static double LastDrawMs { get; private set; }
    public static int LastDrawCalls { get; private set; }
    public static int LastInstances { get; private set; }
    public static long LastAllocatedBytes { get; private set; }

    /// <summary>Frames closed since the app started, warm-up included.</summary>
    public static int FramesSeen => _seen;

    /// <summary>Frames that count toward the run's figures (after the warm-up).</summary>
    public static int FramesCounted => _counted;

    /// <summary>Frames after a scene load that <see cref="FirstFramesMeanMs"/> and its fellows cover.</summary>
    public const int FirstFrames = 10;

    /// <summary>The scene whose first frames were last measured, and which load of the run that was (1 for the first).</summary>
    public static string FirstFramesScene { get; private set; } = "";

    public static int FirstFramesLoad { get; private set; }

    /// <summary>Update plus draw of the <see cref="FirstFrames"/> frames after the load's own frame: mean and slowest.</summary>
    public static double FirstFramesMeanMs { get; private set; }

    public static double FirstFramesMaxMs { get; private set; }

    public static double FirstFramesUpdateMeanMs { get; private set; }

    public static double FirstFramesDrawMeanMs { get; private set; }

    internal static void ResetStatics()
    {
        Array.Clear(UpdateHistogram);
        Array.Clear(DrawHistogram);
        Array.Clear(RecentUpdate);
        Array.Clear(RecentDraw);
        Array.Clear(RecentAlloc);
        Array.Clear(RecentEnd);
        _updateStart = _updateTicks = _drawStart = _drawTicks = 0;
        _allocMark = 0;
        _allocMarked = false;
        _seen = _recentCount = _recentNext = _counted = 0;
        _countedStartTimestamp = _lastEndTimestamp = 0;
        _updateSum = _updateMax = _drawSum = _drawMax = 0;
        _allocSum = 0;
        _lastScene = null;
        _loads = 0;
        _sinceLoad = FirstFrames;
        _firstUpdateSum = _firstDrawSum = _firstMax = 0;
        FirstFramesScene = "";
        FirstFramesLoad = 0;
        FirstFramesMeanMs = FirstFramesMaxMs = FirstFramesUpdateMeanMs = FirstFramesDrawMeanMs = 0;
        Drawing = false;
        LastUpdateMs = LastDrawMs = 0;
        LastDrawCalls = LastInstances = 0;
        LastAllocatedBytes = 0;
    }

    public static void BeginUpdate()
    {
        if (!_allocMarked)
        {
            _allocMark = GC.GetAllocatedBytesForCurrentThread();
            _allocMarked = true;
        }
        _updateStart = Stopwatch.GetTimestamp();
    }

    public static void EndUpdate() => _updateTicks += Stopwatch.GetTimestamp() - _updateStart;

    public static void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    public static void EndDraw(int drawCalls, int instances)
    {
        _drawTicks += Stopwatch.GetTimestamp() - _drawStart;
        LastDrawCalls = drawCalls;
        LastInstances = instances;
    }

    /// <summary>Closes the frame: its figures become the last frame's and, after the warm-up, count for the run.</summary>
    public static void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Everything the main thread allocated since the last frame closed, host work included.
        long bytes = _allocMarked ? allocated - _allocMark : 0;
        _allocMark = allocated;
        _allocMarked = true;
        Record(_updateTicks * TicksToMs, _drawTicks * TicksToMs, bytes, now);
        _updateTicks = _drawTicks = 0;
    }

    /// <summary>One closed frame; <paramref name="endTimestamp"/> is a <see cref="Stopwatch"/> timestamp.</summary>
    internal static void Record(double updateMs, double drawMs, long allocatedBytes, long endTimestamp)
    {
        if (!Drawing) drawMs = 0;
        LastUpdateMs = updateMs;
        LastDrawMs = drawMs;
        LastAllocatedBytes = allocatedBytes;

        RecentUpdate[_recentNext] = updateMs;
        RecentDraw[_recentNext] = drawMs;
        RecentAlloc[_recentNext] = allocatedBytes;
        RecentEnd[_recentNext] = endTimestamp;
        _recentNext = (_recentNext + 1) % RecentFrames;
        if (_recentCount < RecentFrames) _recentCount++;

        FirstFramesAfterLoad(updateMs, drawMs);
        _seen++;
        if (_seen <= WarmUpFrames)
        {
            // The last warm-up frame's end starts the clock of the counted frames.
            _countedStartTimestamp = endTimestamp;
            _lastEndTimestamp = endTimestamp;
            return;
        }
        _counted++;
        _lastEndTimestamp = endTimestamp;
        _updateSum += updateMs;
        _drawSum += drawMs;
        _allocSum += allocatedBytes;
        if (updateMs > _updateMax) _updateMax = updateMs;
        if (drawMs > _drawMax) _drawMax = drawMs;
        UpdateHistogram[Bin(updateMs)]++;
        DrawHistogram[Bin(drawMs)]++;
    }

    static void FirstFramesAfterLoad(double updateMs, double drawMs)
    {
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(scene, _lastScene))
        {
            _lastScene = scene;
            _loads++;
            _sinceLoad = 0;
            _firstUpdateSum = _firstDrawSum = _firstMax = 0;
            return;
        }
        if (_sinceLoad >= FirstFrames) return;
        _firstUpdateSum += updateMs;
        _firstDrawSum += drawMs;
        if (updateMs + drawMs > _firstMax) _firstMax = updateMs + drawMs;
        if (++_sinceLoad < FirstFrames) return;
        FirstFramesScene = scene.name;
        FirstFramesLoad = _loads;
        FirstFramesUpdateMeanMs = _firstUpdateSum / FirstFrames;
        FirstFramesDrawMeanMs = _firstDrawSum / FirstFrames;
        FirstFramesMeanMs = FirstFramesUpdateMeanMs + FirstFramesDrawMeanMs;
        FirstFramesMaxMs = _firstMax;
    }

    /// <summary>The last measured first frames after a load, as one line a script can parse.</summary>
    public static string FirstFramesLine()
    {
        var c = CultureInfo.InvariantCulture;
        return "first frames: scene=" + FirstFramesScene + " load=" + FirstFramesLoad.ToString(c) +
               " frames=" + FirstFrames.ToString(c) +
               " mean_ms=" + FirstFramesMeanMs.ToString("F3", c) +
               " max_ms=" + FirstFramesMaxMs.ToString("F3", c) +
               " update_mean_ms=" + FirstFramesUpdateMeanMs.ToString("F3", c) +
               " draw_mean_ms=" + FirstFramesDrawMeanMs.ToString("F3", c);
    }

    static int Bin(double ms)
    {
        if (!(ms > 0)) return 0;
        double b = ms / BinMs;
        return b >= Bins - 1 ? Bins - 1 : (int)b;
    }

    static double Percentile(int[] histogram, int count, double fraction, double max)
    {
        if (count == 0) return 0;
        int rank = (int)Math.Ceiling(count * fraction);
        if (rank < 1) rank = 1;
        int cumulative = 0;
        for (int b = 0; b < Bins; b++)
        {
            cumulative += histogram[b];
            if (cumulative >= rank) return Math.Min((b + 1) * BinMs, max);
        }
        return max;
    }

    public static double UpdateMeanMs => _counted > 0 ? _updateSum / _counted : 0;
    public static double UpdateP99Ms => Percentile(UpdateHistogram, _counted, 0.99, _updateMax);
    public static double UpdateMaxMs => _updateMax;
    public static double DrawMeanMs => _counted > 0 ? _drawSum / _counted : 0;
    public static double DrawP99Ms => Percentile(DrawHistogram, _counted, 0.99, _drawMax);
    public static double AllocatedBytesPerFrame => _counted > 0 ? (double)_allocSum / _counted : 0;

    /// <summary>Frames per second over the counted frames, measured by the wall clock; 0 headless.</summary>
    public static double FramesPerSecond
    {
        get
        {
            if (!Drawing || _counted == 0) return 0;
            double seconds = (_lastEndTimestamp - _countedStartTimestamp) / (double)Stopwatch.Frequency;
            return seconds > 0 ? _counted / seconds : 0;
        }
    }

    /// <summary>The last second's frames per second (the overlay); 0 headless.</summary>
    public static double RecentFramesPerSecond
    {
        get
        {
            if (!Drawing || _recentCount < 2) return 0;
            int newest = (_recentNext + RecentFrames - 1) % RecentFrames;
            int oldest = _recentCount < RecentFrames ? 0 : _recentNext;
            double seconds = (RecentEnd[newest] - RecentEnd[oldest]) / (double)Stopwatch.Frequency;
            return seconds > 0 ? (_recentCount - 1) / seconds : 0;
        }
    }

    public static double RecentUpdateMs => Mean(RecentUpdate);
    public static double RecentDrawMs => Mean(RecentDraw);

    public static double RecentAllocatedBytes
    {
        get
        {
            if (_recentCount == 0) return 0;
            long sum = 0;
            for (int i = 0; i < _recentCount; i++) sum += RecentAlloc[i];
            return (double)sum / _recentCount;
        }
    }

    static double Mean(double[] ring)
    {
        if (_recentCount == 0) return 0;
        double sum = 0;
        for (int i = 0; i < _recentCount; i++) sum += ring[i];
        return sum / _recentCount;
    }

    /// <summary>The run's figures as one line a script can parse (invariant culture, milliseconds).</summary>
    public static string SummaryLine()
    {
        var c = CultureInfo.InvariantCulture;
        return "frame stats: frames=" + _counted.ToString(c) +
               " update_mean_ms=" + UpdateMeanMs.ToString("F3", c) +
               " update_p99_ms=" + UpdateP99Ms.ToString("F3", c) +
               " update_max_ms=" + UpdateMaxMs.ToString("F3", c) +
               " draw_mean_ms=" + DrawMeanMs.ToString("F3", c) +
               " draw_p99_ms=" + DrawP99Ms.ToString("F3", c) +
               " fps=" + FramesPerSecond.ToString("F1", c) +
               " alloc_bytes_per_frame=" + AllocatedBytesPerFrame.ToString("F1", c);
    }

    /// <summary>Writes the summary line to the log file and, bare, to standard output for scripts.</summary>
    public static void ReportRun()
    {
        var line = SummaryLine();
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try { Log.Info(line); }
        finally { Log.ConsoleEnabled = console; }
        Console.WriteLine(line);
    }
}
