/*
 * Turns a drawing callback into a bitmap and a bitmap into a PNG file; the caller owns each
 * returned bitmap and disposes it after saving.
 */
using SkiaSharp;

namespace CardArt.Common;

/// <summary>Creates canvases and writes PNGs.</summary>
internal static class Raster
{
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Opaque images (the felt) skip the alpha channel, which keeps the PNG markedly smaller.</summary>
    public static SKBitmap RenderOpaque(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgb888x, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static void SavePng(SKBitmap bitmap, string path)
    {
        // A bare file name has no directory part to create, so the path is made absolute first.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var pixmap = bitmap.PeekPixels();
        // Encoding finishes before the file is created, so a failed encode leaves an existing file
        // untouched. The pixmap reads the bitmap's own memory, so the bitmap must stay alive until
        // then.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"PNG encoding failed for {path}");
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
