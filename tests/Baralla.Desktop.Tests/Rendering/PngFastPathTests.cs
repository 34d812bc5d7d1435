/*
 * Holds PngFastPath to the output of StbImageSharp, the general decoder, byte for byte. Made-up
 * pictures from PngWriter cover the row filters and both channel counts, and the bundled pictures
 * cover real files. Input the fast path does not handle must make TryDecode return false rather
 * than throw.
 */
using StbImageSharp;

namespace Baralla.Desktop.Tests;

public class PngFastPathTests
{
    // Every row filter alone, all of them mixed, in RGBA and in RGB; odd sizes so no row is a round number.
    [Theory]
    [InlineData(4, new[] { 0 })]
    [InlineData(4, new[] { 1 })]
    [InlineData(4, new[] { 2 })]
    [InlineData(4, new[] { 3 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(4, new[] { 4, 0, 3, 1, 2, 4 })]
    [InlineData(3, new[] { 4, 1, 2, 3, 0 })]
    public void ItDecodesWhatTheGeneralDecoderDecodes(int channels, int[] filters)
    {
        var (width, height) = (37, 23);
        var pixels = new byte[width * height * channels];
        // Random bytes make a wrong neighbour or a missed wrap-around show up, where flat colour
        // could hide it.
        new Random(channels * 31 + filters.Length).NextBytes(pixels);
        var png = PngWriter.EncodeFiltered(width, height, pixels, channels, filters);

        Assert.True(PngFastPath.TryDecode(png, out var rgba, out var w, out var h));

        Assert.Equal((width, height), (w, h));
        // Both sides give four channels, so for the RGB case this also checks the alpha that the
        // fast path fills in.
        Assert.Equal(ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data, rgba);
    }

    [Fact]
    public void TheGamesOwnPictures_DecodeAsTheGeneralDecoderHasThem()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Images");
        var files = Directory.GetFiles(folder, "*.png");
        // An empty folder would let the loop below pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var png = File.ReadAllBytes(file);
            Assert.True(PngFastPath.TryDecode(png, out var rgba, out _, out _), file);
            Assert.True(ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data.AsSpan().SequenceEqual(rgba), file);
        }
    }

    [Fact]
    public void OtherKindsAndDamagedFiles_AreLeftToTheGeneralDecoder()
    {
        var good = PngWriter.EncodeFiltered(8, 8, new byte[8 * 8 * 4], 4, [4]);
        var palette = (byte[])good.Clone();
        // 8 bytes of signature, 8 of chunk length and type, then byte 9 of the header: byte 25 of
        // the file. Type 3 is a palette picture.
        palette[8 + 8 + 9] = 3; // the IHDR colour type
        var sixteenBit = (byte[])good.Clone();
        // One byte earlier in the header is the bit depth.
        sixteenBit[8 + 8 + 8] = 16;

        Assert.False(PngFastPath.TryDecode(palette, out _, out _, out _));
        Assert.False(PngFastPath.TryDecode(sixteenBit, out _, out _, out _));
        Assert.False(PngFastPath.TryDecode(good[..(good.Length / 2)], out _, out _, out _));
        Assert.False(PngFastPath.TryDecode("not a picture"u8.ToArray(), out _, out _, out _));
    }
}
