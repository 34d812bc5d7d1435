using System.Runtime.InteropServices;
using Baralla.Device;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) close the game as closing its window does: the request goes to the main
/// thread, the screen closes, the transcript and the preferences store are written and released, and the
/// process exits normally. The handlers are the first thing the process installs, so a signal that comes
/// while the game is still starting is kept and honoured as soon as there is a game to close. A second signal
/// while closing ends the process at once; the store's unwritten changes stay in its journal.
/// A signal the process inherited as ignored (a background job) stays ignored, as the shell asked.
/// </summary>
public static class QuitSignals
{
    private static readonly List<PosixSignalRegistration> Registrations = [];
    private static readonly Lock Gate = new();
    private static Runtime? _runtime;
    private static PosixSignal? _received;

    /// <summary>Installs the handlers; call it before anything else.</summary>
    public static void Install()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                Registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no SIGTERM; closing the console window closes the game there.
            }
        }
    }

    /// <summary>Whether a signal to quit came.</summary>
    public static bool Received
    {
        get
        {
            lock (Gate)
                return _received != null;
        }
    }

    /// <summary>The game a signal closes from now on; one that came before closes it at once.</summary>
    public static void Attach(Runtime runtime)
    {
        PosixSignal? early;
        lock (Gate)
        {
            _runtime = runtime;
            early = _received;
        }
        if (early is { } signal)
            Quit(runtime, signal);
    }

    /// <summary>The game closed: a later signal finds nothing to close.</summary>
    public static void Detach(Runtime runtime)
    {
        lock (Gate)
        {
            if (ReferenceEquals(_runtime, runtime))
                _runtime = null;
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        Runtime? runtime;
        lock (Gate)
        {
            // A second signal ends the process at once, as a player pressing Ctrl+C again expects.
            if (_received != null)
                return;
            _received = context.Signal;
            runtime = _runtime;
        }
        context.Cancel = true;
        if (runtime != null)
            Quit(runtime, context.Signal);
        else
            HostLog.Info($"{context.Signal} received while starting: the game closes as soon as it has started");
    }

    private static void Quit(Runtime runtime, PosixSignal signal)
    {
        HostLog.Info($"{signal} received: closing the game");
        var display = runtime.Platform.Display;
        runtime.Dispatcher.Post(display.Quit);
    }
}
