using System.Diagnostics;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// Holds the window to its target frame rate. Raylib's own pacing waits inside EndDrawing, which would
/// hide how long a frame really took to draw; this waits after it, so the draw figure is the draw alone.
/// Sleeps while more than a couple of milliseconds remain (the OS wakes late), then spins to the deadline.
/// </summary>
sealed class FramePacer
{
    static readonly long SpinTicks = Stopwatch.Frequency / 500; // 2 ms

    readonly long _period;
    long _deadline;

    public FramePacer(int fps)
    {
        _period = fps > 0 ? Stopwatch.Frequency / fps : 0;
        _deadline = Stopwatch.GetTimestamp();
    }

    /// <summary>Waits for the end of this frame's slot. A frame that ran late starts the next slot now instead of owing time.</summary>
    public void Wait()
    {
        if (_period == 0) return;
        _deadline += _period;
        long now = Stopwatch.GetTimestamp();
        if (now >= _deadline)
        {
            if (now - _deadline > _period) _deadline = now;
            return;
        }
        while (_deadline - Stopwatch.GetTimestamp() > SpinTicks) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < _deadline) Thread.SpinWait(20);
    }
}
