/*
 * Checks line breaking, best fit, alignment and ellipsis with a measurer of fixed letter widths,
 * so expected values can be worked out by hand. Lay builds a request from defaults and passes it
 * to TextLayout.Build; the ellipsis tests build theirs directly. A regular letter is half the font
 * size wide and a line is 1.25 times the font size high.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Desktop.Tests;

public sealed class TextLayoutTests
{
    private static readonly FixedWidthMeasurer Measurer = new();

    // Letters are 10 wide at size 20, lines 25 high.
    private static TextLayout Lay(string text, float width = 100, float height = 100, bool wrap = true, bool bestFit = false,
        float size = 20, float min = 10, float spacing = 1, bool bold = false) =>
        TextLayout.Build(new TextLayoutRequest(text, size, bold, width, height, wrap, bestFit, min, spacing), Measurer);

    /// <summary>
    /// "one two three" is 13 characters, 130 wide, so a width of 129 breaks it and 130 does not. In
    /// the last case the long word starts a new line, is cut every five letters, and its rest "kl"
    /// still takes " cd" to fill exactly 50.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100, new[] { "one two", "three" })]
    [InlineData("one two three", 129, new[] { "one two", "three" })]
    [InlineData("one two three", 130, new[] { "one two three" })]
    [InlineData("a\nb", 100, new[] { "a", "b" })]
    [InlineData("a\r\nb", 100, new[] { "a", "b" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]
    [InlineData("first line is long\nend", 90, new[] { "first", "line is", "long", "end" })]
    [InlineData("  spaced   out  ", 100, new[] { "spaced out" })]
    [InlineData("abcdefghijklmnop", 50, new[] { "abcde", "fghij", "klmno", "p" })]
    [InlineData("ab abcdefghijkl cd", 50, new[] { "ab", "abcde", "fghij", "kl cd" })]
    public void Wrapping_BreaksAtSpacesNewLinesAndInsideTooLongWords(string text, float width, string[] lines)
    {
        var layout = Lay(text, width);

        Assert.Equal(lines, layout.Lines);
        Assert.All(layout.Widths, w => Assert.True(w <= width));
    }

    [Fact]
    public void Wrapping_NeverSplitsALetterFromItsMarks()
    {
        // Thai vowel marks and a base letter with a combining accent are single letters to the reader.
        var layout = Lay("ที่นี่e\u0301e\u0301", width: 20);

        // A line that began with a non-spacing mark would have lost the letter the mark belongs
        // to.
        Assert.All(layout.Lines, line => Assert.False(char.GetUnicodeCategory(line[0]) == System.Globalization.UnicodeCategory.NonSpacingMark, line));
        Assert.Equal("ที่นี่e\u0301e\u0301", string.Concat(layout.Lines));
    }

    [Theory]
    // A Thai letter with its marks is one letter wide: ไพ่ is 2, ที่ 1, เก็บ 3 and ได้ 2.
    [InlineData("ไพ่ที่เก็บได้", 50, new[] { "ไพ่ที่", "เก็บได้" })]
    [InlineData("ไพ่ที่เก็บได้", 30, new[] { "ไพ่ที่", "เก็บ", "ได้" })]
    [InlineData("เปลี่ยนไพ่ 7 ทรัมป์กับไพ่ที่หงายอยู่", 80, new[] { "เปลี่ยนไพ่", "7 ทรัมป์กับ", "ไพ่ที่หงาย", "อยู่" })]
    public void ThaiWraps_BetweenWords_WithoutSpacesAdded(string text, float width, string[] lines)
    {
        // In the last case "เปลี่ยนไพ่" is 7 letters, and " 7" would make it 90 wide, over 80. The
        // next line, "7 ทรัมป์กับ", fills exactly 80.
        var layout = Lay(text, width);

        Assert.Equal(lines, layout.Lines);
        Assert.False(layout.BrokeWords);
    }

    [Fact]
    public void BestFit_ShrinksRatherThanBreakAWord_WhileSomeSizeKeepsItWhole()
    {
        // "Französisch" is 11 letters: 110 wide at 20, 88 at 16.
        var layout = Lay("Französisch", width: 90, height: 60, bestFit: true);

        Assert.Equal(["Französisch"], layout.Lines);
        // Size 17 would need 93.5, over 90, so 16 is the largest that fits. Two broken lines at
        // size 20 would fit the height of 60, which shows that keeping the word whole comes before
        // keeping the size.
        Assert.Equal(16, layout.FontSize);
    }

    [Fact]
    public void BestFit_BreaksAWordOnlyWhenNoSizeKeepsItWhole()
    {
        var layout = Lay("Französisch", width: 40, height: 100, bestFit: true, min: 10);

        // Even at the minimum of 10 the word needs 11 * 5 = 55, more than 40.
        Assert.True(layout.BrokeWords);
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Widths, w => Assert.True(w <= 40));
    }

    [Fact]
    public void WithoutWrap_OnlyNewLinesBreak()
    {
        var layout = Lay("one two three\nfour", width: 50, wrap: false);

        Assert.Equal(["one two three", "four"], layout.Lines);
        // The reported width is the real one, even though it exceeds the box width of 50.
        Assert.Equal(130, layout.Widths[0]);
    }

    [Fact]
    public void ANodeWithoutWidth_DoesNotWrap()
    {
        // A width of zero means no limit, not a line with room for nothing.
        Assert.Equal(["one two three"], Lay("one two three", width: 0).Lines);
    }

    [Theory]
    [InlineData(1f, 75f)]
    [InlineData(1.5f, 100f)]
    [InlineData(0.8f, 65f)]
    public void LineSpacing_SeparatesLinesButNotTheLastLinesHeight(float spacing, float block)
    {
        var layout = Lay("a\nb\nc", spacing: spacing);

        // Spacing scales the step between lines, and the last line adds its plain height: at 1.5
        // that is 2 * 37.5 + 25 = 100, at 0.8 it is 2 * 20 + 25 = 65.
        Assert.Equal(block, layout.BlockHeight, 3);
    }

    [Theory]
    // rect x 0..100, y 0..100; one line "ab" 20 wide, 25 high.
    [InlineData(TextAnchor.UpperLeft, 0, 100)]
    [InlineData(TextAnchor.UpperCenter, 40, 100)]
    [InlineData(TextAnchor.UpperRight, 80, 100)]
    [InlineData(TextAnchor.MiddleLeft, 0, 62.5f)]
    [InlineData(TextAnchor.MiddleCenter, 40, 62.5f)]
    [InlineData(TextAnchor.MiddleRight, 80, 62.5f)]
    [InlineData(TextAnchor.LowerLeft, 0, 25)]
    [InlineData(TextAnchor.LowerCenter, 40, 25)]
    [InlineData(TextAnchor.LowerRight, 80, 25)]
    public void Alignment_PlacesTheBlockAtEachAnchor(TextAnchor anchor, float x, float top)
    {
        var layout = Lay("ab");

        // LineOrigin gives the line's left edge and its top, with y pointing up. Centred, that is
        // (100 - 20) / 2 = 40 and 50 + 12.5 = 62.5.
        Assert.Equal(new Vector2(x, top), layout.LineOrigin(0, new RectF(0, 0, 100, 100), anchor));
    }

    [Fact]
    public void Alignment_AlignsEachLineOnItsOwnAndStacksThemDown()
    {
        var layout = Lay("abcd\nab");
        var rect = new RectF(-50, -50, 100, 100);

        // The block is 50 high, so centred on 0 its top is at 25 and the second line starts at 0.
        // The lines are 40 and 20 wide, which puts their left edges at -20 and -10.
        Assert.Equal(new Vector2(-20, 25), layout.LineOrigin(0, rect, TextAnchor.MiddleCenter));
        Assert.Equal(new Vector2(-10, 0), layout.LineOrigin(1, rect, TextAnchor.MiddleCenter));
        Assert.Equal(new Vector2(30, 0), layout.LineOrigin(1, rect, TextAnchor.MiddleRight));
    }

    [Fact]
    public void BestFit_KeepsTheSizeWhenTheTextFits()
    {
        Assert.Equal(20, Lay("short", width: 100, height: 30, bestFit: true).FontSize);
    }

    [Fact]
    public void BestFit_ShrinksToTheLargestSizeThatFits()
    {
        // 26 letters on one line of 100: at size s the line is 13 s wide and 1.25 s high.
        var layout = Lay("abcdefghijklmnopqrstuvwxyz", width: 100, height: 30, wrap: false, bestFit: true, size: 40, min: 2);

        // 13 * 7 = 91 fits into 100, while 13 * 8 = 104 does not.
        Assert.Equal(7, layout.FontSize);
        Assert.True(layout.MaxWidth <= 100);
    }

    [Fact]
    public void BestFit_ShrinksWrappedTextUntilItsLinesFitTheHeight()
    {
        var layout = Lay("one two three four five six", width: 100, height: 50, bestFit: true, size: 20, min: 4);

        Assert.True(layout.BlockHeight <= 50, $"block {layout.BlockHeight} at size {layout.FontSize}");
        // Laying the text out one size larger without best fit proves the chosen size is the
        // largest. At 15 the text takes two lines, 37.5 high; at 16 "one two three" needs 104, so
        // there are three lines, 60 high.
        var bigger = Lay("one two three four five six", width: 100, height: 50, size: layout.FontSize + 1);
        Assert.True(bigger.BlockHeight > 50 || bigger.MaxWidth > 100, "a larger whole size would have fitted too");
    }

    [Fact]
    public void BestFit_StopsAtTheMinimumSizeEvenWhenTheTextStillOverflows()
    {
        var layout = Lay(string.Join(' ', Enumerable.Repeat("word", 50)), width: 100, height: 20, bestFit: true, size: 30, min: 12);

        // At 12 three words fit on a line, giving 17 lines of 15, far above the height of 20. The
        // minimum wins over the box.
        Assert.Equal(12, layout.FontSize);
    }

    [Fact]
    public void BoldText_IsMeasuredWithTheBoldFace()
    {
        // The same six letters fit 60 in regular but only four do in bold, so the bold flag must
        // reach the measurer.
        Assert.Equal(["abcd", "ef"], Lay("abcdef", width: 60, bold: true).Lines);
        Assert.Equal(["abcdef"], Lay("abcdef", width: 60, bold: false).Lines);
    }

    [Theory]
    [InlineData("Marta", 100, "Marta")]                    // fits: untouched
    [InlineData("Bartholomew", 100, "Bartholom…")]         // cut to what fits with the mark (letters 10 wide)
    [InlineData("Bart olomew", 60, "Bart…")]               // no space left before the mark
    [InlineData("Ne\u0301stor Ve\u0301lez", 60, "Ne\u0301sto…")] // an accented letter is one letter
    [InlineData("Bartholomew", 10, "…")]
    [InlineData("Bartholomew", 5, "")]                     // not even the mark fits
    public void Ellipsis_CutsALineThatIsTooWideAndMarksIt(string text, float width, string shown)
    {
        // Wrapping is off, so cutting is the only way to fit. At 100, nine letters and the mark
        // fill the width exactly.
        var layout = TextLayout.Build(new TextLayoutRequest(text, 20, false, width, 100, false, false, 10, 1, Ellipsis: true), Measurer);

        Assert.Equal([shown], layout.Lines);
        Assert.True(layout.MaxWidth <= width, $"{layout.MaxWidth} > {width}");
    }

    [Fact]
    public void Ellipsis_ComesOnlyAfterBestFitHasShrunkTheTextAsFarAsItMay()
    {
        // 11 letters in 40: at the smallest size, 10, they need 55, so 7 letters and the mark are left.
        var cut = TextLayout.Build(new TextLayoutRequest("Bartholomew", 20, false, 40, 100, false, true, 10, 1, Ellipsis: true), Measurer);
        Assert.Equal(10, cut.FontSize);
        Assert.Equal(["Barthol…"], cut.Lines);

        // Allowed down to 5, the whole name fits at 7.
        var whole = TextLayout.Build(new TextLayoutRequest("Bartholomew", 20, false, 40, 100, false, true, 5, 1, Ellipsis: true), Measurer);
        // 11 * 3.5 = 38.5 fits into 40 at size 7, while size 8 would need 44.
        Assert.Equal(7, whole.FontSize);
        Assert.Equal(["Bartholomew"], whole.Lines);
    }
}
