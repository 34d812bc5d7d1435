using SkiaSharp;

namespace CardArt.Atlas;

/// <summary>
/// Shelf packing: tallest first, left to right, a new shelf when the row is full. The atlases are
/// small, so simplicity and a stable layout between runs matter more than the last few percent.
/// </summary>
internal static class ShelfPacker
{
    public sealed record Result(IReadOnlyDictionary<string, SKRectI> Placements, int Width, int Height);

    /// <param name="gutter">Transparent pixels kept on every side of every sprite, atlas edge included.</param>
    public static Result Pack(IReadOnlyList<(string Name, int Width, int Height)> items, int atlasWidth, int gutter)
    {
        var names = new HashSet<string>();
        foreach (var item in items)
        {
            if (!names.Add(item.Name))
            {
                throw new ArgumentException($"Duplicate sprite name '{item.Name}'.", nameof(items));
            }

            if (item.Width <= 0 || item.Height <= 0)
            {
                throw new ArgumentException($"Sprite '{item.Name}' has no area.", nameof(items));
            }

            if (item.Width + 2 * gutter > atlasWidth)
            {
                throw new ArgumentException($"Sprite '{item.Name}' is wider than the atlas.", nameof(items));
            }
        }

        // Ordering ties by input position keeps the layout identical from run to run.
        var order = items
            .Select((item, index) => (item, index))
            .OrderByDescending(e => e.item.Height)
            .ThenBy(e => e.index)
            .Select(e => e.item);

        var placements = new Dictionary<string, SKRectI>();
        int x = 0, shelfTop = 0, shelfHeight = 0, usedWidth = 0;
        foreach (var (name, w, h) in order)
        {
            var cellW = w + 2 * gutter;
            var cellH = h + 2 * gutter;
            if (x + cellW > atlasWidth)
            {
                shelfTop += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }

            placements[name] = SKRectI.Create(x + gutter, shelfTop + gutter, w, h);
            x += cellW;
            usedWidth = Math.Max(usedWidth, x);
            shelfHeight = Math.Max(shelfHeight, cellH);
        }

        // Preserve the caller's order in the result so manifests read in a sensible sequence.
        var ordered = items.ToDictionary(i => i.Name, i => placements[i.Name]);
        return new Result(ordered, usedWidth, shelfTop + shelfHeight);
    }
}
