/*
 * Pins the pixel arithmetic behind textures: premultiplying RGBA bytes in place, halving a level,
 * and building the whole chain of smaller levels. The expected bytes fix the rounding as well as
 * the formula. The chain tests tie MipChain to the level count and sizes that PixelImage works
 * out.
 */
namespace Baralla.Desktop.Tests;

public sealed class PixelOpsTests
{
    /// <summary>
    /// Each colour becomes colour * alpha / 255, rounded, and alpha stays: 200 at alpha 128 is
    /// 100.4, so 100. Alpha 0 clears the colour altogether.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 255, 255, 0, 0, 255)]
    [InlineData(255, 255, 255, 0, 0, 0, 0, 0)]
    [InlineData(200, 100, 50, 128, 100, 50, 25, 128)]
    [InlineData(255, 255, 255, 1, 1, 1, 1, 1)]
    public void Premultiply_ScalesColourByAlpha(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        byte[] pixel = [r, g, b, a];

        PixelOps.Premultiply(pixel);

        Assert.Equal(new[] { er, eg, eb, ea }, pixel);
    }

    [Fact]
    public void HalfSize_AveragesEachTwoByTwoBlock()
    {
        // 2x2 of white and transparent: the level below is one half-covered white pixel (premultiplied).
        byte[] level = [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255];

        // Two of the four pixels are 255, so each channel averages 127.5 and must round up to 128.
        var half = PixelOps.HalfSize(level, 2, 2, out var w, out var h);

        Assert.Equal((1, 1), (w, h));
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, half);
    }

    [Fact]
    public void HalfSize_OfAnOddSize_FoldsTheLastColumnIn()
    {
        // 3x1 grey levels 0, 0, 240: the last column joins the last block instead of being dropped.
        byte[] level = [0, 0, 0, 255, 0, 0, 0, 255, 240, 240, 240, 255];

        // All three columns weigh the same: (0 + 0 + 240) / 3 = 80.
        var half = PixelOps.HalfSize(level, 3, 1, out var w, out var h);

        Assert.Equal((1, 1), (w, h));
        Assert.Equal(new byte[] { 80, 80, 80, 255 }, half);
    }

    /// <summary>
    /// The count follows the longer side, halved and rounded down until it is 1: 700 goes 350, 175,
    /// 87, 43, 21, 10, 5, 2, 1, which makes 10 levels with the first. The shorter side stays at 1
    /// once it gets there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(2880, 1480, 12)]
    [InlineData(3, 700, 10)]
    public void MipChain_HasEveryLevelTheGpuExpects(int width, int height, int levels)
    {
        var chain = PixelOps.MipChain(new byte[width * height * 4], width, height);

        Assert.Equal(levels, chain.Count);
        Assert.Equal(PixelImage.FullChainLength(width, height), chain.Count);
        for (var level = 0; level < chain.Count; level++)
        {
            var expected = PixelImage.LevelWidth(width, level) * PixelImage.LevelWidth(height, level) * 4;
            Assert.Equal(expected, chain[level].Length);
        }
    }

    [Fact]
    public void MipChain_OfAFineStripePattern_SettlesOnItsAverageColour()
    {
        // One-pixel black and white stripes: drawn small they must turn grey, not shimmer black or white.
        const int size = 64;
        var stripes = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            // The width is even, so the parity of i is that of the column and the stripes run
            // straight down.
            var v = (byte)(i % 2 == 0 ? 255 : 0);
            stripes[i * 4] = stripes[i * 4 + 1] = stripes[i * 4 + 2] = v;
            stripes[i * 4 + 3] = 255;
        }

        var chain = PixelOps.MipChain(stripes, size, size);

        // Level 0 still holds pure black and white and is skipped. This wide range lets alpha stay
        // at 255; the next check leaves alpha out and holds the colours to 127 or 128, either side
        // of 127.5.
        Assert.All(chain.Skip(1), level => Assert.All(level, b => Assert.InRange(b, (byte)127, (byte)255)));
        Assert.All(chain.Skip(1), level => Assert.All(level.Where((_, i) => i % 4 != 3), b => Assert.InRange(b, (byte)127, (byte)128)));
    }
}
