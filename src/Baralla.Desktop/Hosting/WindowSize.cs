namespace Baralla.Desktop;

/// <summary>The window's size at start: the design's 1280x720, or 80% of the desktop where that is smaller
/// (room is left for panels and the title bar), always in the design's shape.</summary>
public static class WindowSize
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    public static (int Width, int Height) Initial(int desktopWidth, int desktopHeight)
    {
        if (desktopWidth <= 0 || desktopHeight <= 0)
            return (DesignWidth, DesignHeight);
        var k = Math.Min(1.0, Math.Min(desktopWidth * 0.8 / DesignWidth, desktopHeight * 0.8 / DesignHeight));
        return (Math.Max(320, (int)Math.Round(DesignWidth * k)), Math.Max(180, (int)Math.Round(DesignHeight * k)));
    }
}
