using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>Keeps the back buffer the size of the window as the player resizes it, and toggles borderless
/// fullscreen (F11), returning to the window's last size afterwards.</summary>
public sealed class WindowModes
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly GameWindow _window;
    private bool _changing;
    /// <summary>
    /// Size to return to from fullscreen. It is captured on entering fullscreen, not on each
    /// resize, so the constructor's value counts only if the first toggle leaves fullscreen.
    /// </summary>
    private Point _windowedSize;

    public WindowModes(GraphicsDeviceManager graphics, GameWindow window, Point initialSize)
    {
        _graphics = graphics;
        _window = window;
        _windowedSize = initialSize;
        window.ClientSizeChanged += OnClientSizeChanged;
    }

    public void ToggleFullscreen()
    {
        _changing = true;
        if (!_graphics.IsFullScreen)
        {
            _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _graphics.ApplyChanges();
        _changing = false;
    }

    // The window took a new size (the player, or the desktop granting one asked earlier). MonoGame has already
    // fitted the back buffer to it; the preferred size only follows, so that F11 returns to it. Applying it
    // would ask the desktop for the size the window already has: a desktop slow to grant sizes answers after
    // the window has moved on, and each answer, echoed again, swings the window between two sizes.
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_changing || _graphics.IsFullScreen)
            return;
        var bounds = _window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
    }
}
