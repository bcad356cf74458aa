using System.Runtime.InteropServices;

namespace Croc.Desktop;

/// <summary>
/// Turns the system's request to stop (SIGTERM at logout or shutdown, SIGINT from Ctrl+C in a terminal) into an
/// ordinary quit at the end of the frame in play: the report and the settings are written and the window closed as
/// when the player quits. A second request while the first is pending ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration? _term;
    private readonly PosixSignalRegistration? _interrupt;
    private volatile int _signal;

    public StopSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>"SIGTERM" or "SIGINT" for the log.</summary>
    public string SignalName => _signal == (int)PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";

    public bool Requested => _signal != 0;

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal != 0) return; // the second one: the runtime's own handling ends the process
        _signal = (int)context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        _term?.Dispose();
        _interrupt?.Dispose();
    }
}
