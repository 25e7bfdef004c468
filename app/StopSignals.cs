using System.Runtime.InteropServices;

namespace Forecourt.App;

/// <summary>
/// Turns Ctrl+C, the system's SIGTERM and a closed terminal's SIGHUP into an ordinary stop, so the run ends
/// through its loop and the quit notification (and the save on quit) still happens. On Windows the console's
/// close, log-off and shut-down events arrive as SIGHUP and SIGTERM, and the system ends the process as soon as
/// the handler returns: there the handler holds on until the run has finished (Dispose), or the system's own
/// few seconds are nearly up. Dispose to give the signals back.
/// </summary>
public sealed class StopSignals : IDisposable
{
    // Windows allows a close handler 5 seconds (log-off and shut-down a little more) before it ends the process.
    static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4.5);

    readonly PosixSignalRegistration[] _registrations;
    readonly ManualResetEventSlim _finished = new();
    volatile bool _requested;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    public bool Requested => _requested;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
        if (OperatingSystem.IsWindows() && context.Signal != PosixSignal.SIGINT) _finished.Wait(WindowsGrace);
    }

    public void Dispose()
    {
        _finished.Set();
        foreach (var r in _registrations) r.Dispose();
    }
}
