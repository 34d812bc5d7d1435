using System.Numerics;

namespace Baralla.Engine;

/// <summary>
/// The view of the world. The design area (1280x720 design pixels, 100 design pixels to a world unit,
/// centred on the origin, y up) is fitted into the camera's viewport inside the window; what is left over is
/// drawn as bars. Window coordinates are pixels from the top-left corner, y down.
/// </summary>
public sealed class Camera
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;
    public const float PixelsPerUnit = 100f;

    private readonly ChangeTracker? _changes;
    private Vector2 _screenSize = new(DesignWidth, DesignHeight);
    private RectF _viewport = new(0, 0, 1, 1);
    private Color _barColor = Color.Black;
    private Color _clearColor = Color.Black;

    public Camera()
    {
    }

    internal Camera(ChangeTracker changes) => _changes = changes;

    /// <summary>Window size in pixels, set by the host every frame.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => Set(ref _screenSize, value);
    }

    /// <summary>Part of the window the camera draws into, as fractions with the origin at the bottom left.</summary>
    public RectF Viewport
    {
        get => _viewport;
        set => Set(ref _viewport, value);
    }

    /// <summary>Colour of the bars around the viewport.</summary>
    public Color BarColor
    {
        get => _barColor;
        set => Set(ref _barColor, value);
    }

    /// <summary>Colour behind everything inside the viewport.</summary>
    public Color ClearColor
    {
        get => _clearColor;
        set => Set(ref _clearColor, value);
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        _changes?.Mark();
    }

    /// <summary>The viewport in window pixels (origin top left).</summary>
    public RectF PixelViewport
    {
        get
        {
            var w = ScreenSize.X * Viewport.Width;
            var h = ScreenSize.Y * Viewport.Height;
            var x = ScreenSize.X * Viewport.X;
            var y = ScreenSize.Y * (1 - Viewport.Y - Viewport.Height);
            return new RectF(x, y, w, h);
        }
    }

    /// <summary>The design area in window pixels: the viewport's largest part with the design's shape.</summary>
    public RectF DesignRect
    {
        get
        {
            var vp = PixelViewport;
            var scale = Scale;
            var w = DesignWidth * scale;
            var h = DesignHeight * scale;
            return new RectF(vp.X + (vp.Width - w) / 2, vp.Y + (vp.Height - h) / 2, w, h);
        }
    }

    /// <summary>Window pixels per design pixel.</summary>
    public float Scale
    {
        get
        {
            var vp = PixelViewport;
            return MathF.Max(1e-6f, MathF.Min(vp.Width / DesignWidth, vp.Height / DesignHeight));
        }
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var r = DesignRect;
        var s = Scale;
        var designX = (screen.X - r.X) / s - DesignWidth / 2;
        var designY = DesignHeight / 2 - (screen.Y - r.Y) / s;
        return new Vector2(designX, designY) / PixelsPerUnit;
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var r = DesignRect;
        var s = Scale;
        var design = world * PixelsPerUnit;
        return new Vector2(r.X + (design.X + DesignWidth / 2) * s, r.Y + (DesignHeight / 2 - design.Y) * s);
    }

    /// <summary>Whether a window point falls inside the viewport (not on a bar).</summary>
    public bool InViewport(Vector2 screen) => PixelViewport.Contains(screen);
}
