using CardArt.Cards;
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Icon;

/// <summary>
/// The game's icon: two Spanish cards fanned on a rounded square of the table's felt. The launcher takes the
/// large PNG; the window takes a small 32-bit BMP, the one picture format its library reads without help.
/// </summary>
internal static class AppIcon
{
    public const int LargeSize = 256;
    public const int WindowSize = 64;

    // The ace of coins in front of the three of cups (suit rows: coins, cups, swords, clubs).
    private static readonly (int Suit, int Number, float Degrees, float Dx)[] Cards = [(2, 3, -14f, -0.13f), (1, 1, 10f, 0.11f)];

    public static SKBitmap Render(int size)
    {
        using var deckBitmap = Decks.RenderSpanish();
        using var deck = SKImage.FromBitmap(deckBitmap);
        return Raster.Render(size, size, canvas =>
        {
            var s = size / (float)LargeSize;
            using var felt = Gfx.Fill(Gfx.Radial(size / 2f, size * 0.42f, size * 0.7f, new SKColor(0x2E, 0x8A, 0x4E), new SKColor(0x12, 0x4A, 0x2A)));
            var corner = 44 * s;
            canvas.DrawRoundRect(SKRect.Create(8 * s, 8 * s, size - 16 * s, size - 16 * s), corner, corner, felt);

            var cardHeight = size * 0.70f;
            var cardWidth = cardHeight * CardStyle.Width / CardStyle.Height;
            using var picture = new SKPaint { IsAntialias = true };
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 90), IsAntialias = true, ImageFilter = SKImageFilter.CreateBlur(5 * s, 5 * s) };
            foreach (var (suit, number, degrees, dx) in Cards)
            {
                var from = SKRect.Create((number - 1) * Decks.SpanishGrid.CellWidth + 2, (suit - 1) * Decks.SpanishGrid.CellHeight + 2, CardStyle.Width, CardStyle.Height);
                var to = SKRect.Create(-cardWidth / 2, -cardHeight / 2, cardWidth, cardHeight);
                canvas.Save();
                canvas.Translate(size / 2f + dx * size, size * 0.53f);
                canvas.RotateDegrees(degrees);
                var radius = CardStyle.CornerRadius * cardWidth / CardStyle.Width;
                canvas.DrawRoundRect(SKRect.Create(to.Left + 3 * s, to.Top + 5 * s, to.Width, to.Height), radius, radius, shadow);
                canvas.DrawImage(deck, from, to, new SKSamplingOptions(SKCubicResampler.Mitchell), picture);
                canvas.Restore();
            }
        });
    }

    /// <summary>Writes <paramref name="bitmap"/> as a bottom-up 32-bit BMP with a version-5 header, whose
    /// bit masks carry the alpha channel.</summary>
    public static void SaveBmp(SKBitmap bitmap, string path)
    {
        const int FileHeader = 14;
        const int InfoHeader = 124;
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = width * height * 4;
        var bytes = new byte[FileHeader + InfoHeader + pixels];
        using (var w = new BinaryWriter(new MemoryStream(bytes)))
        {
            w.Write((byte)'B');
            w.Write((byte)'M');
            w.Write(bytes.Length);
            w.Write(0);
            w.Write(FileHeader + InfoHeader);
            w.Write(InfoHeader);
            w.Write(width);
            w.Write(height);
            w.Write((short)1);
            w.Write((short)32);
            w.Write(3); // BI_BITFIELDS
            w.Write(pixels);
            w.Write(2835); // 72 dpi
            w.Write(2835);
            w.Write(0);
            w.Write(0);
            w.Write(0x00FF0000u); // red
            w.Write(0x0000FF00u); // green
            w.Write(0x000000FFu); // blue
            w.Write(0xFF000000u); // alpha
            w.Write(0x73524742u); // "sRGB"
            // Colour space end points, gammas, intent, profile data, size and a reserved word: all zero but the intent.
            w.Write(new byte[36 + 12]);
            w.Write(4); // LCS_GM_IMAGES
            w.Write(new byte[12]);
            for (var y = height - 1; y >= 0; y--)
            {
                for (var x = 0; x < width; x++)
                {
                    // Straight (not premultiplied) colour, as BMP readers expect.
                    var c = bitmap.GetPixel(x, y);
                    w.Write(c.Blue);
                    w.Write(c.Green);
                    w.Write(c.Red);
                    w.Write(c.Alpha);
                }
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
    }
}
