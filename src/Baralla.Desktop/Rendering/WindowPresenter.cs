using Baralla.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// Brings the window's picture up to date with the least drawing: where the back buffer's age is known
/// (GLX), what changed since that buffer was shown is drawn straight into it; elsewhere a canvas keeps the
/// picture between frames, what changed is drawn into it and it is copied to the window.
/// </summary>
public sealed class WindowPresenter(GraphicsDevice device, SceneRenderer renderer) : IDisposable
{
    private readonly DamageCheck _check = new();
    private readonly SpriteBatch _blit = new(device);
    private RenderTarget2D? _canvas;
    private Point _presentedSize;

    /// <summary>Draws the frame; true when it must be presented. <paramref name="lost"/> says the desktop lost
    /// what the window showed (uncovered, restored), so it is shown again even if nothing changed.</summary>
    public bool Draw(Runtime runtime, Point size, bool lost)
    {
        bool present;
        if (BackBufferAge.Query() is { } age)
        {
            // A lost window or a new size has nothing to build on: that frame is drawn whole.
            var whole = lost || size != _presentedSize;
            present = renderer.DrawChanges(runtime, size.X, size.Y, null, age, whole);
            if (present && !whole && age > 0)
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
                _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                _blit.Draw(_canvas, Vector2.Zero, Microsoft.Xna.Framework.Color.White);
                _blit.End();
            }
        }
        if (present)
            _presentedSize = size;
        return present;
    }

    public void Dispose()
    {
        _check.Dispose();
        _blit.Dispose();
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
