using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>The display bridge of the window: keeps the screen awake on request and ends the game loop.</summary>
public sealed class WindowDisplay : IDisplay
{
    private bool _broken;

    /// <summary>Set by <see cref="Quit"/>; the game loop ends at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void SetSleepTimeout(int value)
    {
        if (_broken)
            return;
        try
        {
            Sdl.EnsureResolver();
            if (value == -1)
                Sdl.DisableScreenSaver();
            else
                Sdl.EnableScreenSaver();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            HostLog.Warn($"Cannot change the screen saver: {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;
}
