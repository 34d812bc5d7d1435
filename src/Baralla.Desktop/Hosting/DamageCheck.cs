using Baralla.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// With BARALLA_CHECK_DAMAGE set, every presented frame that was redrawn only in parts is compared, pixel by
/// pixel, with the same frame drawn whole; the count is written at exit. Slow, for tests and for checking
/// the partial redraw by hand.
/// </summary>
public sealed class DamageCheck : IDisposable
{
    private readonly bool _enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BARALLA_CHECK_DAMAGE"));
    private RenderTarget2D? _whole;
    private uint[] _a = [];
    private uint[] _b = [];
    private int _compared;
    private int _differed;

    public void Compare(GraphicsDevice device, SceneRenderer renderer, Runtime runtime, RenderTarget2D canvas)
    {
        if (!_enabled)
            return;
        if (_whole == null || _whole.Width != canvas.Width || _whole.Height != canvas.Height)
        {
            _whole?.Dispose();
            _whole = new RenderTarget2D(device, canvas.Width, canvas.Height, false, SurfaceFormat.Color, DepthFormat.None);
            _a = new uint[canvas.Width * canvas.Height];
            _b = new uint[_a.Length];
        }
        device.SetRenderTarget(_whole);
        renderer.Draw(runtime, canvas.Width, canvas.Height);
        device.SetRenderTarget(null);
        canvas.GetData(_a);
        _whole.GetData(_b);
        _compared++;
        var differ = 0;
        for (var i = 0; i < _a.Length; i++)
        {
            if (_a[i] != _b[i])
                differ++;
        }
        if (differ == 0)
            return;
        _differed++;
        if (_differed == 1 && Environment.GetEnvironmentVariable("BARALLA_CHECK_DAMAGE") == "save")
        {
            using (var f = File.Create("/tmp/perf-base/canvas.png")) canvas.SaveAsPng(f, canvas.Width, canvas.Height);
            using (var f = File.Create("/tmp/perf-base/whole.png")) _whole.SaveAsPng(f, canvas.Width, canvas.Height);
        }
        HostLog.Warn($"damage check: frame {runtime.Clock.FrameCount} differs from a whole redraw in {differ} pixels");
    }

    public void Dispose()
    {
        if (_enabled)
            HostLog.Info($"damage check: {_compared} frames compared, {_differed} differed");
        _whole?.Dispose();
    }
}
