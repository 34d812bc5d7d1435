using System.Numerics;
using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>
/// Keeps the camera at a fixed width-to-height ratio, with bars of <see cref="colorFons"/> on the two sides
/// that are too long. The state is per runtime, so two games in one process keep their own.
/// </summary>
public sealed class AspectUtility : Component
{
    // Products such as 1920 × 0.75 come out a hair below the whole pixel in floats; this keeps them whole.
    private const float PixelSlack = 0.001f;

    private static readonly RuntimeLocal<State> Current = new(static () => new State());

    /// <summary>Width ÷ height to keep. Screens of the desktop build ask for 16:9.</summary>
    public float _wantedAspectRatio = 1.3333333f;

    /// <summary>Colour of the bars.</summary>
    public Color colorFons = Color.Clear;

    public static float wantedAspectRatio
    {
        get => Current.Value.WantedAspectRatio;
        set => Current.Value.WantedAspectRatio = value;
    }

    public static Camera? cam
    {
        get => Current.Value.Cam;
        set => Current.Value.Cam = value;
    }

    public static Color color
    {
        get => Current.Value.Color;
        set => Current.Value.Color = value;
    }

    public static int screenWidth => cam is { } c ? whole(c.ScreenSize.X * c.Viewport.Width) : 0;

    public static int screenHeight => cam is { } c ? whole(c.ScreenSize.Y * c.Viewport.Height) : 0;

    public static int xOffset => cam is { } c ? whole(c.ScreenSize.X * c.Viewport.X) : 0;

    public static int yOffset => cam is { } c ? whole(c.ScreenSize.Y * c.Viewport.Y) : 0;

    /// <summary>The viewport in window pixels (origin top left, as pointer positions are).</summary>
    public static RectF screenRect => cam?.PixelViewport ?? default;

    /// <summary>The pointer position measured from the viewport's corner.</summary>
    public static Vector2 mousePosition => pointer() - new Vector2(xOffset, yOffset);

    /// <summary>The pointer position kept inside the viewport.</summary>
    public static Vector2 guiMousePosition
    {
        get
        {
            var p = pointer();
            var r = screenRect;
            return new Vector2(Math.Clamp(p.X, r.X, r.XMax), Math.Clamp(p.Y, r.Y, r.YMax));
        }
    }

    protected override void OnCreate()
    {
        color = colorFons;
        cam = Node.Scene?.Runtime.Camera;
        if (cam == null)
        {
            Logs.error("No camera available");
            return;
        }
        wantedAspectRatio = _wantedAspectRatio;
        SetCamera();
    }

    public static void SetCamera()
    {
        var camera = cam;
        if (camera == null || camera.ScreenSize.Y <= 0)
            return;
        var current = camera.ScreenSize.X / camera.ScreenSize.Y;
        var wanted = wantedAspectRatio;
        if ((int)(current * 100) == (int)(wanted * 100))
        {
            camera.Viewport = new RectF(0, 0, 1, 1);
            return;
        }
        if (current > wanted)
        {
            var inset = 1f - wanted / current;
            camera.Viewport = new RectF(inset / 2, 0, 1f - inset, 1);
        }
        else
        {
            var inset = 1f - current / wanted;
            camera.Viewport = new RectF(0, inset / 2, 1, 1f - inset);
        }
        camera.BarColor = color;
    }

    private static int whole(float pixels) => (int)(pixels + PixelSlack);

    private static Vector2 pointer() => Runtime.Current?.Pointer.Position ?? Vector2.Zero;

    private sealed class State
    {
        public float WantedAspectRatio = 1.3333333f;
        public Camera? Cam;
        public Color Color = Color.Clear;
    }
}
