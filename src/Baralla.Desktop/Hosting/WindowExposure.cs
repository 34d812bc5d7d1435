namespace Baralla.Desktop;

/// <summary>Tells the host when the desktop lost what the window showed (uncovered, restored, resized), so
/// the next frame is drawn even if nothing in the game changed. It listens to SDL's window events.</summary>
public sealed class WindowExposure : IDisposable
{
    // SDL_WINDOWEVENT_*: shown, exposed, resized, size changed, restored.
    private static readonly byte[] RedrawEvents = [1, 3, 5, 6, 9];

    private readonly Sdl.EventFilter? _filter;
    private volatile bool _exposed = true;

    public WindowExposure() => _filter = Sdl.Watch(OnSdlEvent, out _);

    /// <summary>True once after the window needs drawing again.</summary>
    public bool Take()
    {
        if (!_exposed)
            return false;
        _exposed = false;
        return true;
    }

    public void Dispose() => Sdl.Unwatch(_filter);

    private int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // SDL_WindowEvent: type, timestamp and window id (32 bits each), then the event's own byte.
        if ((uint)System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent) == Sdl.WindowEvent
            && Array.IndexOf(RedrawEvents, System.Runtime.InteropServices.Marshal.ReadByte(sdlEvent, 12)) >= 0)
            _exposed = true;
        return 1;
    }
}
