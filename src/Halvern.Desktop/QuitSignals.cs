using System.Runtime.InteropServices;

namespace Halvern.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a kill, Ctrl-C, the end of the session) into a request to quit, so
/// the game leaves through its own quit and saves, instead of dying where it stands.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>The name of the first signal received ("SIGTERM"…), or null.</summary>
    public string? Received => _received;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    // Runs on a signal thread: it only flags; the main loop quits at the end of its frame.
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received ??= context.Signal switch
        {
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGINT => "SIGINT",
            _ => "SIGHUP",
        };
    }
}
