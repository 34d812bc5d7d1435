/*
 * Checks how the glyph atlas stores rasterised glyphs in square pages. Tests share the loaded
 * fonts through the class fixture but build their own atlas, so counts and events start from zero.
 * Get fills the atlas, and the tests then read slots, page pixels and the Added and Cleared
 * events.
 */
namespace Baralla.Desktop.Tests;

public sealed class GlyphAtlasTests(BundledFonts fonts) : IClassFixture<BundledFonts>
{
    private FontFace Latin => fonts.Regular.Primary;

    [Fact]
    public void AGlyphIsRasterisedOnce_WithInkInsideItsSlot_AndTransparentPaddingAround()
    {
        var atlas = new GlyphAtlas(256);
        var added = new List<(int, int, int, int, int)>();
        atlas.Added += (p, x, y, w, h) => added.Add((p, x, y, w, h));
        var h = Latin.GlyphOf('H');

        var slot = atlas.Get(Latin, h, 40);
        var again = atlas.Get(Latin, h, 40);

        Assert.Equal(slot, again);
        // Get ran twice but Added must have fired once, with the same rectangle the slot reports.
        Assert.Equal([(slot.Page, slot.X, slot.Y, slot.Width, slot.Height)], added);
        var page = atlas.Page(slot.Page).ToArray();
        // The middle column of an H crosses only its bar, so one inked row is enough. Pages are
        // indexed as row * 256 + column.
        Assert.Contains(Enumerable.Range(0, slot.Height), row => page[(slot.Y + row) * 256 + slot.X + slot.Width / 2] > 200);
        Assert.All(Enumerable.Range(slot.X - 1, slot.Width + 2), x => Assert.Equal(0, page[(slot.Y - 1) * 256 + x]));
        // The cap of an H rises above the baseline: its box starts above the pen.
        Assert.True(slot.OffsetY < -20, $"offset {slot.OffsetY}");
    }

    [Fact]
    public void ASpace_TakesNoRoom()
    {
        var atlas = new GlyphAtlas(256);

        Assert.True(atlas.Get(Latin, Latin.GlyphOf(' '), 40).IsEmpty);
        Assert.Equal(0, atlas.PageCount);
    }

    [Fact]
    public void GlyphsNeverOverlap_AndAFullPageOpensAnother_AndResetForgetsThemAll()
    {
        var atlas = new GlyphAtlas(128);
        var cleared = 0;
        atlas.Cleared += () => cleared++;
        var slots = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz"
            .Select(c => atlas.Get(Latin, Latin.GlyphOf(c), 36)).ToList();

        Assert.True(atlas.PageCount > 1);
        foreach (var (a, i) in slots.Select((s, i) => (s, i)))
        {
            Assert.InRange(a.X + a.Width, 0, 128);
            Assert.InRange(a.Y + a.Height, 0, 128);
            // Comparing with later slots only tests a pair once. The strict comparisons let
            // rectangles share an edge.
            foreach (var b in slots.Skip(i + 1).Where(b => b.Page == a.Page))
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
        }

        atlas.Reset();

        Assert.Equal((0, 0, 1), (atlas.PageCount, atlas.GlyphCount, cleared));
        Assert.False(atlas.TryGet(GlyphAtlas.KeyOf(Latin.Id, Latin.GlyphOf('A'), 36), out _));
    }

    [Fact]
    public void TheSameGlyphAtAnotherSizeOrInAnotherFace_IsAnotherEntry()
    {
        var atlas = new GlyphAtlas(256);
        var thai = fonts.Regular.Faces[1];

        // Glyph number 10 is used in both faces on purpose: only the face id in the key can keep
        // them apart.
        atlas.Get(Latin, 10, 20);
        atlas.Get(Latin, 10, 21);
        atlas.Get(thai, 10, 20);

        Assert.Equal(3, atlas.GlyphCount);
    }
}
