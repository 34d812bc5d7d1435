using StbImageSharp;

namespace Baralla.Desktop.Tests;

internal static class PictureChecks
{
    // Not blank: the table, text and antialiased edges give many colours; no single colour covers the
    // picture; and it is not a black (undrawn) frame.
    public static void AssertShowsSomething(ImageResult image)
    {
        var counts = new Dictionary<int, int>();
        var lit = 0;
        var data = image.Data;
        for (var i = 0; i < data.Length; i += 4)
        {
            var rgb = data[i] << 16 | data[i + 1] << 8 | data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            if (data[i] + data[i + 1] + data[i + 2] > 48)
                lit++;
        }
        var pixels = data.Length / 4;
        Assert.True(counts.Count >= 32, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < pixels * 0.98, "one colour covers the whole picture");
        Assert.True(lit > pixels / 4, $"only {lit} of {pixels} pixels are not black");
    }
}
