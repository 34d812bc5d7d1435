using CardArt.Cards;
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Table;

/// <summary>The felt the game is played on and the soft shadow laid under piles of cards.</summary>
internal static class TableArt
{
    public const int FeltWidth = 1280;
    public const int FeltHeight = 720;
    public const int ShadowMargin = 20;

    private const uint FeltSeed = 0xBA2A11A;

    public static SKBitmap RenderShadow() => Raster.Render(CardStyle.Width + 2 * ShadowMargin, CardStyle.Height + 2 * ShadowMargin, c =>
    {
        // Sigma a third of the margin: the blur has faded out by the bitmap's edge.
        using var paint = Gfx.Fill(SKColors.Black.WithAlpha(115));
        paint.ImageFilter = SKImageFilter.CreateBlur(ShadowMargin / 3f, ShadowMargin / 3f);
        var rect = SKRect.Create(ShadowMargin, ShadowMargin, CardStyle.Width, CardStyle.Height);
        c.DrawRoundRect(rect, CardStyle.CornerRadius, CardStyle.CornerRadius, paint);
    });

    public static SKBitmap RenderFelt()
    {
        var felt = Raster.RenderOpaque(FeltWidth, FeltHeight, c =>
        {
            using var baseColour = Gfx.Fill(Gfx.Radial(FeltWidth / 2f, FeltHeight * 0.45f, FeltWidth * 0.62f,
                new SKColor(0x2E, 0x8A, 0x4E), new SKColor(0x12, 0x4A, 0x2A)));
            c.DrawRect(SKRect.Create(FeltWidth, FeltHeight), baseColour);
        });
        AddFibres(felt);
        return felt;
    }

    /// <summary>
    /// Two octaves of smooth value noise, a couple of levels deep: enough to read as cloth
    /// without the pixel-level grain that would bloat the PNG. Each pixel depends only on its
    /// own coordinates, so rows can be done in parallel without changing a byte.
    /// </summary>
    private static void AddFibres(SKBitmap bitmap)
    {
        var width = bitmap.Width;
        var bytes = bitmap.GetPixelSpan().ToArray();
        Parallel.For(0, bitmap.Height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var n = Rng.ValueNoise(x, y, 3, FeltSeed) * 0.6f + Rng.ValueNoise(x, y, 11, FeltSeed + 1) * 0.4f;
                var delta = (int)MathF.Round((n - 0.5f) * 7);
                var i = (y * width + x) * 4;
                for (var ch = 0; ch < 3; ch++)
                {
                    bytes[i + ch] = (byte)Math.Clamp(bytes[i + ch] + delta, 0, 255);
                }
            }
        });

        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
    }
}
