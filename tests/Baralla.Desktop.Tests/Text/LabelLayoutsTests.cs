/*
 * Checks the per-label cache of laid-out and shaped lines. Of returns a label's layout for a pixel
 * scale and reuses it while nothing changes, and Warm puts the glyphs in the library's atlas ahead
 * of drawing. The font library and its atlas come from the class fixture, while tests make their
 * own cache and labels.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Desktop.Tests;

public sealed class LabelLayoutsTests(BundledFonts fonts) : IClassFixture<BundledFonts>
{
    private static Label NewLabel(string text, float width = 400)
    {
        var node = new Node("Label") { Size = new Vector2(width, 80) };
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 26;
        return label;
    }

    [Fact]
    public void AnUnchangedLabel_KeepsItsShapedLines_AndAChangeLaysItOutAgain()
    {
        var layouts = new LabelLayouts(fonts.Library);
        var label = NewLabel("Cartes gagnées");

        var first = layouts.Of(label, 1.5f)!;
        var lines = first.Lines;
        // Reference equality is the proof here: equal but newly shaped lines would fail.
        Assert.Same(lines, layouts.Of(label, 1.5f)!.Lines);

        label.Text = "Cartes perdues";
        var changed = layouts.Of(label, 1.5f)!;
        Assert.NotSame(lines, changed.Lines);
        // The raster size is font size times scale: 26 * 1.5 = 39, and 26 at scale 1.
        Assert.Equal(39, layouts.Of(label, 1.5f)!.PixelSize);
        Assert.Equal(26, layouts.Of(label, 1f)!.PixelSize);
    }

    [Fact]
    public void ThaiInANarrowLabel_WrapsBetweenWords_AndItsLinesAreShaped()
    {
        var layouts = new LabelLayouts(fonts.Library);
        var label = NewLabel("เปลี่ยนไพ่ 7 ทรัมป์กับไพ่ที่หงายอยู่", width: 160);

        var layout = layouts.Of(label, 1f)!;

        Assert.True(layout.Layout.Lines.Count > 1);
        Assert.False(layout.Layout.BrokeWords);
        // Spaces are removed from both sides because wrapping drops the space at a line break.
        Assert.Equal(string.Concat(layout.Layout.Lines).Replace(" ", ""), label.Text.Replace(" ", ""));
        Assert.Equal(layout.Layout.Lines.Count, layout.Lines.Length);
        Assert.All(layout.Lines, l => Assert.NotEmpty(l.Glyphs));
    }

    [Fact]
    public void Warming_RasterisesEveryGlyphOfTheLabel_BeforeItIsDrawn()
    {
        var layouts = new LabelLayouts(fonts.Library);
        var label = NewLabel("ตั้งค่า Настройки");
        var atlas = fonts.Library.Atlas;

        layouts.Warm(label, 1.25f);

        var layout = layouts.Of(label, 1.25f)!;
        // The key needs the layout's own PixelSize, since 26 * 1.25 = 32.5 is not a whole size.
        Assert.All(layout.Lines.SelectMany(l => l.Glyphs), g =>
            Assert.True(atlas.TryGet(GlyphAtlas.KeyOf(g.Face, g.Glyph, layout.PixelSize), out _), $"glyph {g.Glyph} was not rasterised"));
    }
}
