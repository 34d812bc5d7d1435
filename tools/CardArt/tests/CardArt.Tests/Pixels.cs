using SkiaSharp;

namespace CardArt.Tests;

/// <summary>Reads straight from RGBA8888 bitmaps; GetPixel per call is far too slow for whole atlases.</summary>
internal static class Pixels
{
    public static byte Alpha(SKBitmap bitmap, int x, int y) => bitmap.GetPixelSpan()[(y * bitmap.Width + x) * 4 + 3];

    /// <summary>Red + green + blue of the premultiplied pixel; paper sits near 750, inked lines far below.</summary>
    public static int Brightness(SKBitmap bitmap, int x, int y)
    {
        var span = bitmap.GetPixelSpan();
        var i = (y * bitmap.Width + x) * 4;
        return span[i] + span[i + 1] + span[i + 2];
    }

    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw) => Common.Raster.Render(width, height, draw);
}
