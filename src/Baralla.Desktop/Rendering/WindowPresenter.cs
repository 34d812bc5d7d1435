using Baralla.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// Brings the window's picture up to date with the least drawing: where the back buffer's age is known
/// (GLX), what changed since that buffer was shown is drawn straight into it; where parts of the back buffer
/// can be shown (GLX_MESA_copy_sub_buffer, as on a virtual X display), it is never swapped, so it keeps the
/// picture, and only what was redrawn is shown; elsewhere a canvas keeps the picture between frames, what
/// changed is drawn into it and it is copied to the window.
/// </summary>
public sealed class WindowPresenter(GraphicsDevice device, SceneRenderer renderer) : IDisposable
{
    private readonly DamageCheck _check = new();
    // Made when a canvas is first copied to the window: where the back buffer keeps the picture, never.
    private SpriteBatch? _blit;
    private RenderTarget2D? _canvas;
    private Point _presentedSize;
    private bool _showParts;
    private bool _swapped = true;
    private Runtime? _runtime;

    /// <summary>Draws the frame; true when it must be presented. <paramref name="lost"/> says the desktop lost
    /// what the window showed (uncovered, restored), so it is shown again even if nothing changed.</summary>
    public bool Draw(Runtime runtime, Point size, bool lost)
    {
        _runtime = runtime;
        bool present;
        _showParts = false;
        var age = BackBufferAge.Query();
        if (age == null && SubBufferCopy.Available)
        {
            // The back buffer holds what was shown last, unless the window lost it or changed size: such a
            // frame is drawn whole and swapped in (which also tells the driver the window's size), and the
            // next is drawn whole once more, as a swap may leave the back buffer undefined. From then on the
            // back buffer is never swapped and keeps the picture. A part is copied only while the X window is
            // the back buffer's size: after F11 or a resize the server may still hold the old size, and a copy
            // measured against the new one is refused (BadValue), which ends the process.
            var fresh = lost || size != _presentedSize || SubBufferCopy.WindowSize() != size;
            var whole = fresh || _swapped;
            present = renderer.DrawChanges(runtime, size.X, size.Y, null, whole ? 0 : 1, whole);
            if (present && !whole)
                _check.Compare(device, renderer, runtime, null, size.X, size.Y);
            _showParts = present && !fresh;
            if (present)
                _swapped = fresh;
        }
        else if (age is { } known)
        {
            // A lost window or a new size has nothing to build on: that frame is drawn whole.
            var whole = lost || size != _presentedSize;
            present = renderer.DrawChanges(runtime, size.X, size.Y, null, known, whole);
            if (present && !whole && known > 0)
                _check.Compare(device, renderer, runtime, null, size.X, size.Y);
        }
        else
        {
            var canvasIsNew = EnsureCanvas(size);
            var changed = renderer.DrawChanges(runtime, size.X, size.Y, _canvas, canvasIsNew ? 0 : 1, whole: false);
            if (changed && !canvasIsNew)
                _check.Compare(device, renderer, runtime, _canvas, size.X, size.Y);
            present = changed || canvasIsNew || lost;
            if (present)
            {
                _blit ??= new SpriteBatch(device);
                _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                _blit.Draw(_canvas, Vector2.Zero, Microsoft.Xna.Framework.Color.White);
                _blit.End();
            }
        }
        if (present)
            _presentedSize = size;
        return present;
    }

    /// <summary>Shows the frame drawn: the parts it redrew, or the whole back buffer through <paramref name="swap"/>.</summary>
    public void Present(Action swap)
    {
        if (_showParts)
        {
            SubBufferCopy.Show(renderer.LastRepainted, _presentedSize.Y);
            _check.CompareShown(_presentedSize.X, _presentedSize.Y, _runtime!);
        }
        else
            swap();
    }

    public void Dispose()
    {
        _check.Dispose();
        _blit?.Dispose();
        _canvas?.Dispose();
    }

    private bool EnsureCanvas(Point size)
    {
        if (_canvas != null && _canvas.Width == size.X && _canvas.Height == size.Y)
            return false;
        _canvas?.Dispose();
        _canvas = new RenderTarget2D(device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }
}
