using System.Runtime.InteropServices;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// SIGTERM and SIGINT ask the window to stop after its frame, as closing it does, so the game pauses and
/// its settings are saved before the process ends. A second signal while stopping ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile bool _asked;

    public StopSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    /// <summary>True once a signal asked the window to stop.</summary>
    public bool Asked => _asked;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !_asked;
        _asked = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
