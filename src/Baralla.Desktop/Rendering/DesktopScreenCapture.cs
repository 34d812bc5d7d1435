/*
 * Renders one extra frame of the running game into a temporary target of the requested size,
 * encodes it as a PNG file, and afterwards points the device back at the window and restores the
 * camera's screen size.
 */
using Baralla.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>Draws the current scene into an off-screen picture of any size and saves it as PNG; the
/// development screenshot key uses it for pictures larger than the window.</summary>
public sealed class DesktopScreenCapture(GraphicsDevice device, SceneRenderer renderer, Func<Runtime?> runtime) : IScreenCapture
{
    public bool SavePng(string path, int width, int height)
    {
        var game = runtime();
        if (game == null || width <= 0 || height <= 0)
            return false;
        // Each side is checked on its own: under HiDef 8192x8192 passes, while 9000x100 is
        // refused.
        var limit = device.GraphicsProfile == GraphicsProfile.HiDef ? 8192 : 4096;
        if (width > limit || height > limit)
        {
            HostLog.Error($"A {width}x{height} screenshot is larger than this graphics card allows ({limit}).");
            return false;
        }
        // Kept so that a draw at the picture's size cannot leave the camera with that size for the
        // window's next frame.
        var screenSize = game.Camera.ScreenSize;
        try
        {
            using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            device.SetRenderTarget(target);
            renderer.Draw(game, width, height);
            // The target must be unbound before SaveAsPng can read its pixels.
            device.SetRenderTarget(null);
            // Made absolute first, so a bare file name yields the current directory.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using var stream = File.Create(path);
            target.SaveAsPng(stream, width, height);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            HostLog.Error($"The screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
        finally
        {
            // Repeated here because a throwing Draw skips the earlier reset.
            device.SetRenderTarget(null);
            game.Camera.ScreenSize = screenSize;
        }
    }
}
