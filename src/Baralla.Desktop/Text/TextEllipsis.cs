using System.Globalization;

namespace Baralla.Desktop;

/// <summary>Cuts the end of every line that is wider than its label, letter by letter as the reader counts
/// them, and puts "…" in its place, at the size the layout chose.</summary>
public static class TextEllipsis
{
    public const string Mark = "…";

    public static TextLayout Cut(TextLayout layout, in TextLayoutRequest request, ITextMeasurer measurer)
    {
        if (request.Width <= 0)
            return layout;
        List<string>? lines = null;
        List<float>? widths = null;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            if (layout.Widths[i] <= request.Width + 0.01f)
                continue;
            lines ??= [.. layout.Lines];
            widths ??= [.. layout.Widths];
            lines[i] = Shorten(layout.Lines[i], request.Width, layout.FontSize, request.Bold, measurer);
            widths[i] = lines[i].Length == 0 ? 0 : measurer.Width(lines[i], layout.FontSize, request.Bold);
        }
        return lines == null ? layout : layout.WithLines(lines, widths!);
    }

    // The longest start of the line that fits with the mark after it.
    private static string Shorten(string line, float width, float size, bool bold, ITextMeasurer measurer)
    {
        var starts = StringInfo.ParseCombiningCharacters(line);
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measurer.Width(line[..starts[mid]].TrimEnd() + Mark, size, bold) <= width + 0.01f)
                lo = mid;
            else
                hi = mid - 1;
        }
        var shortened = lo == 0 ? Mark : line[..starts[lo]].TrimEnd() + Mark;
        return measurer.Width(shortened, size, bold) <= width + 0.01f ? shortened : "";
    }
}
