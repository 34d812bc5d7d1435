using System.Runtime.InteropServices;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) close the game as closing its window does: the request goes to the main
/// thread, the screen closes, the transcript and the preferences store are written and released, and the
/// process exits normally. A second signal while closing ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Runtime _runtime;
    private int _received;

    public QuitSignals(Runtime runtime)
    {
        _runtime = runtime;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no SIGTERM; closing the console window closes the game there.
            }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return;
        context.Cancel = true;
        HostLog.Info($"{context.Signal} received: closing the game");
        var display = _runtime.Platform.Display;
        _runtime.Dispatcher.Post(display.Quit);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
