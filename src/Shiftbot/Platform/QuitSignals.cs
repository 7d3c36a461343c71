using System.Runtime.InteropServices;

namespace Shiftbot.Desktop.Platform;

/// <summary>
/// Ctrl+C and SIGTERM ask the frame loop to stop instead of killing the process, so the quit
/// callbacks run and the settings store is flushed like on a normal quit.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile bool _requested;

    public QuitSignals()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    /// <summary>A signal arrived; the loop should quit at the end of this frame.</summary>
    public bool Requested => _requested;

    void OnSignal(PosixSignalContext context)
    {
        // A second Ctrl+C while the first is still being honoured ends the process the usual way.
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
