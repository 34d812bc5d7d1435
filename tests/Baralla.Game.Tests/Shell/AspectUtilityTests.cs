/*
 * Checks how AspectUtility fits the camera to a wanted width-to-height ratio, fills the rest with
 * bars and converts pointer positions to match. Each test sets the screen size first and then
 * calls Attach, because the viewport is worked out when the component joins the scene. Results are
 * read from the runtime's camera and from static members of AspectUtility, which hold the values
 * of the last camera set up.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class AspectUtilityTests
{
    private static readonly Color Bars = new(0.1f, 0.2f, 0.3f);
    private readonly Runtime _runtime = new();

    /// <summary>
    /// For 1920 by 1080 at 4:3 the height stays and the width becomes 1080 * 4 / 3 = 1440. That is
    /// 0.75 of the screen, leaving 240 pixels, or 0.125, on each side.
    /// </summary>
    [Theory]
    // Too wide: bars left and right.
    [InlineData(1920, 1080, 4f / 3f, 0.125f, 0f, 0.75f, 1f, 1440, 1080, 240, 0)]
    // The layout default, a hair under 4:3, gives the same whole pixels.
    [InlineData(1920, 1080, 1.3333333f, 0.125f, 0f, 0.75f, 1f, 1440, 1080, 240, 0)]
    // Too tall: bars above and below.
    [InlineData(1024, 768, 16f / 9f, 0f, 0.125f, 1f, 0.75f, 1024, 576, 0, 96)]
    // Ratios that agree in two decimals fill the screen.
    [InlineData(1280, 720, 16f / 9f, 0f, 0f, 1f, 1f, 1280, 720, 0, 0)]
    [InlineData(1366, 768, 16f / 9f, 0f, 0f, 1f, 1f, 1366, 768, 0, 0)]
    public void The_camera_keeps_the_wanted_ratio_with_bars(
        int width, int height, float wanted, float x, float y, float w, float h, int pixelsWide, int pixelsHigh, int left, int bottom)
    {
        _runtime.Camera.ScreenSize = new Vector2(width, height);

        Attach(wanted);

        var viewport = _runtime.Camera.Viewport;
        Assert.Equal(x, viewport.X, 4);
        Assert.Equal(y, viewport.Y, 4);
        Assert.Equal(w, viewport.Width, 4);
        Assert.Equal(h, viewport.Height, 4);
        Assert.Equal((pixelsWide, pixelsHigh, left, bottom),
            (AspectUtility.screenWidth, AspectUtility.screenHeight, AspectUtility.xOffset, AspectUtility.yOffset));
    }

    [Fact]
    public void Bars_take_the_layout_colour_and_SetCamera_follows_a_resized_window()
    {
        _runtime.Camera.ScreenSize = new Vector2(1920, 1080);
        Attach(4f / 3f);
        Assert.Equal(Bars, _runtime.Camera.BarColor);
        Assert.Same(_runtime.Camera, AspectUtility.cam);

        // 1600 by 1200 is 4:3 already, so the bars must go once SetCamera is called after the size
        // change.
        _runtime.Camera.ScreenSize = new Vector2(1600, 1200);
        AspectUtility.SetCamera();

        Assert.Equal(new RectF(0, 0, 1, 1), _runtime.Camera.Viewport);
    }

    [Fact]
    public void Pointer_positions_are_measured_inside_the_viewport()
    {
        _runtime.Camera.ScreenSize = new Vector2(1920, 1080);
        Attach(4f / 3f);

        // The left bar is 240 pixels wide, so screen x 300 is 60 inside the viewport, while
        // guiMousePosition stays in screen pixels.
        _runtime.Pointer.ReportMove(new Vector2(300, 100));
        _runtime.Tick(0.016f);
        Assert.Equal(new Vector2(60, 100), AspectUtility.mousePosition);
        Assert.Equal(new Vector2(300, 100), AspectUtility.guiMousePosition);

        // Here x 100 lies in the left bar, so guiMousePosition is held at the viewport's edge,
        // 240.
        _runtime.Pointer.ReportMove(new Vector2(100, 50));
        _runtime.Tick(0.016f);
        Assert.Equal(new Vector2(240, 50), AspectUtility.guiMousePosition);
        Assert.Equal(new RectF(240, 0, 1440, 1080), AspectUtility.screenRect);
    }

    private void Attach(float wanted)
    {
        var node = new Node("Camera");
        var aspect = node.AddComponent<AspectUtility>();
        // The ratio and colour must be set before AddRoot, since the tests read the viewport
        // straight afterwards without a tick.
        aspect._wantedAspectRatio = wanted;
        aspect.colorFons = Bars;
        _runtime.Scene.AddRoot(node);
    }
}
