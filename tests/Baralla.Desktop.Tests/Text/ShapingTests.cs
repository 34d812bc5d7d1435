/*
 * Shapes short strings at one size and checks glyph positions, widths and the shaper's cache. Most
 * tests go through the fixture's shared shaper by way of Shape, and Ink turns a glyph into its
 * inked rectangle for overlap checks. Tests of the cache and of the fallback create their own
 * shaper, so the shared one does not affect their results.
 */
namespace Baralla.Desktop.Tests;

/// <summary>Text shaped with the bundled fonts through the real HarfBuzz library.</summary>
public sealed class ShapingTests(BundledFonts fonts) : IClassFixture<BundledFonts>
{
    private const int Size = 48;

    private ShapedText Shape(string text) => fonts.Library.Shaper.Shape(text, Size, fonts.Regular);

    // The ink of a shaped glyph in line pixels, y down from the line's top: (top, bottom, left, right).
    private (float Top, float Bottom, float Left, float Right) Ink(ShapedText line, ShapedGlyph g)
    {
        // InkBox is relative to the pen on the baseline, with negative y above it. For a baseline
        // at 40, a box with y0 = -30 and height 10 covers 10 to 20 in the line.
        var face = fonts.Library.Face(g.Face);
        var (x0, y0, w, h) = face.InkBox(g.Glyph, face.ScaleFor(Size));
        var x = g.X + x0;
        var y = line.Baseline + g.Y + y0;
        return (y, y + h, x, x + w);
    }

    [Fact]
    public void TheNativeShaperLoads()
    {
        Assert.True(TextShaping.Available);
        Assert.All(fonts.Regular.Faces, f => Assert.NotNull(f.Shaper));
    }

    [Theory]
    [InlineData("ตั้ง")] // mai han-akat with mai tho above it
    [InlineData("ที่")] // sara ii with mai ek above it
    [InlineData("กี้")] // sara ii with mai tho above it
    public void StackedThaiMarks_SitOneAboveTheOther(string syllable)
    {
        var line = Shape(syllable);
        // The first glyph is the consonant. Of the rest, only ink ending at least 16.8 pixels (48
        // * 0.35) above the baseline counts as a mark.
        var marks = line.Glyphs.Skip(1).Select(g => Ink(line, g)).Where(i => i.Bottom <= line.Baseline - Size * 0.35f).ToList();

        Assert.Equal(2, marks.Count);
        // Y grows downwards, so the mark with the larger Top is the lower one.
        var (lower, upper) = marks[0].Top > marks[1].Top ? (marks[0], marks[1]) : (marks[1], marks[0]);
        Assert.True(upper.Bottom <= lower.Top + 1, $"the upper mark {upper} overlaps the lower {lower}");
    }

    [Fact]
    public void AToneMarkOverATallConsonant_StepsAsideFromItsStem()
    {
        var line = Shape("ป่");
        var stem = Ink(line, line.Glyphs[0]);
        var tone = Ink(line, line.Glyphs[1]);

        Assert.True(tone.Right <= stem.Right - 1, $"the tone mark {tone} runs into the consonant's stem {stem}");
    }

    [Fact]
    public void MixedLatinAndThai_ShareOneBaseline_AndUseBothFonts()
    {
        var line = Shape("3 ใบ");

        Assert.Equal(2, line.Glyphs.Select(g => g.Face).Distinct().Count());
        var primary = fonts.Regular.Primary.BaselineFor(Size);
        var thai = fonts.Regular.Faces[1].BaselineFor(Size);
        // The line takes the deeper of the two baselines, so the taller face still fits under the
        // line's top.
        Assert.Equal(Math.Max(primary, thai), line.Baseline);
        Assert.All(line.Glyphs, g => Assert.Equal(0, g.Y));
    }

    [Theory]
    [InlineData("Baralla")]
    [InlineData("Настройки")]
    [InlineData("Français Ünïcödé")]
    public void LatinAndCyrillic_KeepTheirPlainWidths_AndMoveForwardGlyphByGlyph(string text)
    {
        var shaped = Shape(text);
        var face = fonts.Regular.Primary;
        // Advances are in font units until ScaleFor turns them into pixels. Summing by char works
        // because these texts use one UTF-16 unit per letter.
        var plain = text.Sum(c => face.AdvanceOf(face.GlyphOf(c))) * face.ScaleFor(Size);

        // Shaping only kerns these: the width stays within a few per cent of the sum of advances.
        Assert.InRange(shaped.Width, plain * 0.97f, plain * 1.03f);
        // The two counts add up to the text's length: one glyph per character, spaces included.
        Assert.Equal(text.Count(c => c != ' ') + text.Count(c => c == ' '), shaped.Glyphs.Length);
        Assert.True(shaped.Glyphs.Zip(shaped.Glyphs.Skip(1)).All(p => p.Second.X > p.First.X));
    }

    [Theory]
    [InlineData("Next match")]
    [InlineData("ไพ่ที่เก็บได้")]
    public void WithoutTheNativeShaper_TextStillLaysOutWithTheSameLettersAndNearlyTheSameWidth(string text)
    {
        using var plain = new TextShaper(harfBuzz: false);
        var unshaped = plain.Shape(text, Size, fonts.Regular);
        var shaped = Shape(text);

        // Glyph 0 is the font's missing-glyph entry, so its absence shows that the fallback found
        // every letter.
        Assert.DoesNotContain(unshaped.Glyphs, g => g.Glyph == 0);
        Assert.Equal(shaped.Glyphs.Length, unshaped.Glyphs.Length);
        Assert.InRange(unshaped.Width, shaped.Width * 0.95f, shaped.Width * 1.05f);
    }

    [Fact]
    public void AZeroWidthSpace_TakesNoRoom()
    {
        Assert.Equal(Shape("ไพ่สเปน").Width, Shape("ไพ่\u200Bสเปน").Width, 3);
    }

    [Fact]
    public void ALetterNoFontHas_StillLeavesItsNeighboursInPlace()
    {
        var shaped = Shape("a\U0001F0A1b");

        Assert.Contains(shaped.Glyphs, g => g.Glyph == 0);
        Assert.True(shaped.Glyphs[^1].X > shaped.Glyphs[0].X);
    }

    [Fact]
    public void TheSameTextAtTheSameSize_IsShapedOnce_AndTheCacheStartsOverWhenFull()
    {
        // A private shaper starts with an empty cache, which the exact counts below depend on.
        var shaper = new TextShaper();
        var first = shaper.Shape("Next match", Size, fonts.Regular);

        Assert.Same(first, shaper.Shape("Next match", Size, fonts.Regular));
        Assert.NotSame(first, shaper.Shape("Next match", Size + 1, fonts.Regular));
        // The loop watches the cache count rather than i, because two entries, at sizes 48 and 49,
        // are already there.
        for (var i = 0; shaper.CachedCount < TextShaper.CacheLimit; i++)
            shaper.Shape("coins " + i, Size, fonts.Regular);
        shaper.Shape("one more", Size, fonts.Regular);

        // Adding to a full cache empties it first, so only "one more" remains and the first text
        // has to be shaped again.
        Assert.Equal(1, shaper.CachedCount);
        Assert.NotSame(first, shaper.Shape("Next match", Size, fonts.Regular));
    }
}
