using System.Runtime.InteropServices;

namespace Forecourt.App;

/// <summary>
/// Turns Ctrl+C and the system's SIGTERM into an ordinary stop, so the run ends through its loop and the quit
/// notification (and the save on quit) still happens. Dispose to give the signals back.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile bool _requested;

    public StopSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public bool Requested => _requested;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
