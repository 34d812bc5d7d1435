using System.Numerics;
using System.Runtime.InteropServices;
using Baralla.Engine;
using Microsoft.Xna.Framework.Input;

namespace Baralla.Desktop;

/// <summary>
/// Feeds the left mouse button and the pointer's moves to the runtime. It listens to SDL's own events, so a
/// tap on a touchpad that presses and releases between two frames still counts as a click; where SDL cannot
/// be reached it falls back to reading the mouse once a frame.
/// </summary>
public sealed class PointerBridge : IDisposable
{
    private readonly PointerRouter _pointer;
    private readonly Func<Vector2> _pixelsPerWindowUnit;
    private readonly Sdl.EventFilter? _filter;
    private bool _polledDown;
    private bool _polledInside;
    private Vector2 _polledPosition = new(float.NaN);

    /// <param name="pointer">The runtime's pointer router.</param>
    /// <param name="pixelsPerWindowUnit">Back-buffer pixels per window coordinate (2 on a doubled display).</param>
    public PointerBridge(PointerRouter pointer, Func<Vector2> pixelsPerWindowUnit)
    {
        _pointer = pointer;
        _pixelsPerWindowUnit = pixelsPerWindowUnit;
        _filter = Sdl.Watch(OnSdlEvent, out var problem);
        if (_filter == null)
            HostLog.Warn($"SDL events are out of reach ({problem}); the mouse is read once a frame.");
    }

    public bool UsesEvents => _filter != null;

    /// <summary>Once a frame before the runtime's tick; only does something in the polling fallback.</summary>
    public void Poll(bool windowActive, int width, int height)
    {
        if (_filter != null)
            return;
        var state = Mouse.GetState();
        var position = new Vector2(state.X, state.Y) * _pixelsPerWindowUnit();
        var down = state.LeftButton == ButtonState.Pressed;
        var inside = windowActive && position.X >= 0 && position.Y >= 0 && position.X < width && position.Y < height;
        if (inside || _polledDown)
        {
            if (position != _polledPosition)
                _pointer.ReportMove(position);
            if (down && !_polledDown)
                _pointer.ReportDown(position);
            else if (!down && _polledDown)
                _pointer.ReportUp(position);
        }
        else if (_polledInside)
        {
            _pointer.ReportLeave();
        }
        _polledDown = down && (inside || _polledDown);
        _polledInside = inside;
        _polledPosition = position;
    }

    public void Dispose() => Sdl.Unwatch(_filter);

    // SDL_Event layouts: type (u32) at 0; mouse motion: x, y (i32) at 20 and 24; mouse button: button (u8)
    // at 16, x, y at 20 and 24; window event: event (u8) at 12.
    private int OnSdlEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            var type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case Sdl.MouseMotion:
                    _pointer.ReportMove(ReadPosition(e));
                    break;
                case Sdl.MouseButtonDown when Marshal.ReadByte(e, 16) == Sdl.ButtonLeft:
                    _pointer.ReportDown(ReadPosition(e));
                    break;
                case Sdl.MouseButtonUp when Marshal.ReadByte(e, 16) == Sdl.ButtonLeft:
                    _pointer.ReportUp(ReadPosition(e));
                    break;
                case Sdl.WindowEvent when Marshal.ReadByte(e, 12) == Sdl.WindowEventLeave:
                    _pointer.ReportLeave();
                    break;
            }
        }
        catch (Exception ex)
        {
            // An exception must never unwind into SDL's C code.
            HostLog.Error($"Pointer event failed: {ex.Message}");
        }
        return 1;
    }

    private Vector2 ReadPosition(IntPtr e) =>
        new Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)) * _pixelsPerWindowUnit();
}
