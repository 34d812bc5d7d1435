using Baralla.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// With BARALLA_CHECK_DAMAGE set, every presented frame that was redrawn only in parts is compared, pixel by
/// pixel, with the same frame drawn whole, and, where only the redrawn parts are shown, what the window then
/// shows with it too; the count is written at exit. Slow, for tests and for checking the partial redraw by hand.
/// </summary>
public sealed unsafe class DamageCheck : IDisposable
{
    private readonly bool _enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BARALLA_CHECK_DAMAGE"));

    /// <summary>A check needs the picture in a canvas it can read back, so the window keeps one meanwhile.</summary>
    public bool Enabled => _enabled;
    private RenderTarget2D? _whole;
    private uint[] _a = [];
    private uint[] _b = [];
    private uint[] _shown = [];
    private bool _lastCompared;
    private int _compared;
    private int _differed;

    /// <param name="picture">The canvas drawn into, or null for the window's back buffer.</param>
    public void Compare(GraphicsDevice device, SceneRenderer renderer, Runtime runtime, RenderTarget2D? picture, int width, int height)
    {
        _lastCompared = false;
        if (!_enabled)
            return;
        if (_whole == null || _whole.Width != width || _whole.Height != height)
        {
            _whole?.Dispose();
            _whole = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            _a = new uint[width * height];
            _b = new uint[_a.Length];
        }
        if (picture != null)
        {
            picture.GetData(_a);
            device.SetRenderTarget(_whole);
            renderer.Draw(runtime, width, height);
            device.SetRenderTarget(null);
            _whole.GetData(_b);
        }
        else
        {
            // The whole frame is drawn over the back buffer itself: a canvas is drawn upside down, and edges
            // that fall exactly between two pixel rows go to the other row there. What is left is the frame
            // as it should be, so the next one is checked on its own.
            device.GetBackBufferData(_a);
            renderer.Draw(runtime, width, height);
            device.GetBackBufferData(_b);
        }
        _compared++;
        _lastCompared = true;
        var differ = 0;
        for (var i = 0; i < _a.Length; i++)
        {
            if (_a[i] != _b[i])
                differ++;
        }
        if (differ == 0)
            return;
        _differed++;

        HostLog.Warn($"damage check: frame {runtime.Clock.FrameCount} differs from a whole redraw in {differ} pixels");
    }

    /// <summary>After the frame just compared was shown in parts: whether the window (the front buffer) shows
    /// the picture drawn, row for row.</summary>
    public void CompareShown(int width, int height, Runtime runtime)
    {
        if (!_enabled || !_lastCompared || _a.Length != width * height)
            return;
        if (_shown.Length != _a.Length)
            _shown = new uint[_a.Length];
        if (!SubBufferCopy.ReadWindow(_shown, width, height))
            return;
        var differ = 0;
        for (var i = 0; i < _a.Length; i++)
        {
            // The window has no alpha: compare red, green and blue.
            if ((_shown[i] & 0xFFFFFF) != (_a[i] & 0xFFFFFF))
                differ++;
        }
        if (differ == 0)
            return;
        _differed++;
        HostLog.Warn($"damage check: frame {runtime.Clock.FrameCount} shows {differ} pixels other than it drew");
    }

    public void Dispose()
    {
        if (_enabled)
            HostLog.Info($"damage check: {_compared} frames compared, {_differed} differed");
        _whole?.Dispose();
    }
}
