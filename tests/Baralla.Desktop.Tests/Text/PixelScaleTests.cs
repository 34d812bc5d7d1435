namespace Baralla.Desktop.Tests;

public sealed class PixelScaleTests
{
    [Theory]
    [InlineData(1.25f)]
    [InlineData(0.7f)]
    [InlineData(2f)]
    public void TextAtItsNormalSize_IsRasterisedAtTheWindowScale(float camera)
    {
        Assert.Equal(camera, LabelRenderer.PixelScale(camera, camera));
        Assert.Equal(camera, LabelRenderer.PixelScale(camera * 1.001f, camera));
    }

    [Fact]
    public void TextOnAScaledNode_ReusesAFewRasterSizesWhileItsScaleAnimates()
    {
        var scales = Enumerable.Range(1, 200).Select(i => LabelRenderer.PixelScale(i / 100f, 1.25f)).Distinct().ToList();

        // A pop from 1% to 200% over 200 frames makes glyphs for some 45 sizes (an eighth of an octave each),
        // not 200, and each is within half a step of the size drawn.
        Assert.InRange(scales.Count, 40, 50);
        Assert.All(Enumerable.Range(1, 200), i => Assert.InRange(LabelRenderer.PixelScale(i / 100f, 1.25f) / (i / 100f), 0.95f, 1.05f));
    }
}
