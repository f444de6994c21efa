using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C, a log-out, a service stop) ask the frame loop to close the way the window's
/// close button does, so the running screen saves first. The loop polls <see cref="Requested"/>; nothing is
/// done on the signal's thread. A second signal while closing ends the program at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public bool Requested => _requested;

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Left to the system's own handling where it cannot be caught.
            }
        }
        return signals;
    }

    internal void Handle(PosixSignalContext context)
    {
        if (_requested) return;   // not cancelled: the default handling ends the program
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
