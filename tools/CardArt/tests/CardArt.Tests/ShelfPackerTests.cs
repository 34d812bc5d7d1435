/*
 * Checks the atlas packer by its results alone: a test packs name, width and height tuples, then
 * inspects the returned placements and atlas size. The layout theory tests each sprite by itself
 * and then each pair, so it holds whatever shelves the packer chooses. The other tests cover
 * repeatable order among equal heights and the rejection of bad input.
 */
using CardArt.Atlas;
using SkiaSharp;

namespace CardArt.Tests;

public class ShelfPackerTests
{
    /// <summary>
    /// Some rows sit on the limit: with a gutter of 2 on both sides, a 196 wide sprite fills a 200
    /// atlas exactly, as 96 does in 100.
    /// </summary>
    public static TheoryData<int, int[]> Sets => new()
    {
        // atlas width, then width/height pairs
        { 256, [96, 96, 96, 72, 64, 64, 96, 96, 64, 48, 128, 128] },
        { 200, [196, 10, 10, 196, 50, 50, 50, 50, 50, 50, 50, 50] },
        { 1024, [256, 256, 16, 16, 32, 32, 160, 120, 96, 48, 96, 48, 48, 48, 48, 48, 256, 64] },
        { 100, [96, 1, 1, 96, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_sprite_is_placed_whole_inside_the_atlas_with_its_gutter_clear(int atlasWidth, int[] sizes)
    {
        const int Gutter = 2;
        var items = Enumerable.Range(0, sizes.Length / 2).Select(i => ($"s{i}", sizes[2 * i], sizes[2 * i + 1])).ToList();

        var result = ShelfPacker.Pack(items, atlasWidth, Gutter);

        // Compared as a sequence, so the keys must come back in input order.
        Assert.Equal(items.Select(i => i.Item1), result.Placements.Keys);
        foreach (var (name, w, h) in items)
        {
            var r = result.Placements[name];
            Assert.Equal((w, h), (r.Width, r.Height));
            Assert.True(r.Left >= Gutter && r.Top >= Gutter, $"{name} touches the top-left edge");
            Assert.True(r.Right + Gutter <= result.Width && r.Bottom + Gutter <= result.Height, $"{name} runs past the atlas");
            Assert.True(result.Width <= atlasWidth);
        }

        // Grown by one gutter each, no two sprites may even touch: that leaves 2 × gutter between them.
        var grown = result.Placements.Values.Select(r => SKRectI.Inflate(r, Gutter, Gutter)).ToList();
        for (var a = 0; a < grown.Count; a++)
        {
            for (var b = a + 1; b < grown.Count; b++)
            {
                // Shared edges do not count as intersecting, so a gap of exactly 4 passes: right
                // edge 50 grows to 52, and left edge 54 shrinks to 52.
                Assert.False(grown[a].IntersectsWith(grown[b]), $"sprites {a} and {b} are closer than two gutters");
            }
        }
    }

    [Fact]
    public void Packing_is_stable_for_equal_heights()
    {
        var items = new[] { ("a", 40, 40), ("b", 40, 40), ("c", 40, 40) };
        var first = ShelfPacker.Pack(items, 100, 2);
        var second = ShelfPacker.Pack(items, 100, 2);
        Assert.Equal(first.Placements, second.Placements);
        Assert.True(first.Placements["a"].Left < first.Placements["b"].Left, "ties keep their input order");
    }

    /// <summary>
    /// With a gutter of 2, width 98 needs 102 of the 100 available.
    /// </summary>
    [Theory]
    [InlineData("dup", 10, "dup", 10, 100)]
    [InlineData("wide", 98, "ok", 10, 100)]
    [InlineData("empty", 0, "ok", 10, 100)]
    public void Bad_input_is_refused(string first, int firstWidth, string second, int secondWidth, int atlasWidth)
    {
        var items = new[] { (first, firstWidth, 10), (second, secondWidth, 10) };
        Assert.Throws<ArgumentException>(() => ShelfPacker.Pack(items, atlasWidth, 2));
    }
}
