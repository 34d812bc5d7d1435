using System.Globalization;
using System.Numerics;
using System.Text;
using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>
/// A label's text broken into lines: at every "\n" and, when wrapping, where <see cref="WordBreaker"/> allows
/// (spaces, and between Thai words) so each line fits the width; a word longer than the whole width is
/// broken between letters. With best fit the font shrinks, down to the minimum size, until the lines fit the
/// rectangle, and it shrinks rather than break a word while some size lets every word stay whole. Positions
/// are in the label's own plane, y up.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(float fontSize, float lineHeight, float lineAdvance, List<string> lines, List<float> widths, bool brokeWords)
    {
        FontSize = fontSize;
        LineHeight = lineHeight;
        LineAdvance = lineAdvance;
        Lines = lines;
        Widths = widths;
        BrokeWords = brokeWords;
    }

    /// <summary>The font size the text is drawn at (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; }

    public float LineHeight { get; }

    /// <summary>Distance between the tops of two lines, line spacing included.</summary>
    public float LineAdvance { get; }

    public IReadOnlyList<string> Lines { get; }

    public IReadOnlyList<float> Widths { get; }

    /// <summary>Whether some word was too long for a line and had to be broken between letters.</summary>
    public bool BrokeWords { get; }

    public float BlockHeight => Lines.Count == 0 ? 0 : LineHeight + (Lines.Count - 1) * LineAdvance;

    public float MaxWidth
    {
        get
        {
            var max = 0f;
            foreach (var w in Widths)
                max = MathF.Max(max, w);
            return max;
        }
    }

    public static TextLayout Build(in TextLayoutRequest request, ITextMeasurer measurer, WordBreaker? breaker = null)
    {
        var layout = Fit(request, measurer, breaker);
        return request.Ellipsis ? TextEllipsis.Cut(layout, request, measurer) : layout;
    }

    /// <summary>The same text metrics with other lines (the ends of lines cut by an ellipsis).</summary>
    internal TextLayout WithLines(List<string> lines, List<float> widths) => new(FontSize, LineHeight, LineAdvance, lines, widths, BrokeWords);

    private static TextLayout Fit(in TextLayoutRequest request, ITextMeasurer measurer, WordBreaker? breaker)
    {
        breaker ??= WordBreaker.Default;
        var size = request.FontSize;
        if (!request.BestFit || request.FontSize <= request.MinFontSize)
            return Lay(request, size, measurer, breaker);

        var layout = Lay(request, size, measurer, breaker);
        if (Fits(layout, request) && !layout.BrokeWords)
            return layout;
        var r = request;
        var whole = Largest(request, measurer, breaker, l => Fits(l, r) && !l.BrokeWords);
        if (whole != null)
            return whole;
        if (Fits(layout, request))
            return layout;
        return Largest(request, measurer, breaker, l => Fits(l, r)) ?? Lay(request, request.MinFontSize, measurer, breaker);
    }

    // The largest whole size below the asked one whose layout passes; the layout is monotonic enough in the
    // size for a bisection.
    private static TextLayout? Largest(in TextLayoutRequest request, ITextMeasurer measurer, WordBreaker breaker, Func<TextLayout, bool> passes)
    {
        var lo = (int)MathF.Ceiling(request.MinFontSize);
        var hi = (int)MathF.Floor(request.FontSize);
        if (hi == request.FontSize)
            hi--;
        TextLayout? best = null;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var candidate = Lay(request, mid, measurer, breaker);
            if (passes(candidate))
            {
                best = candidate;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    /// <summary>Where line <paramref name="index"/> starts: its left end and its top, in the label's plane.</summary>
    public Vector2 LineOrigin(int index, RectF rect, TextAnchor anchor)
    {
        var width = Widths[index];
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - width) / 2,
            _ => rect.XMax - width,
        };
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + BlockHeight) / 2,
            _ => rect.Y + BlockHeight,
        };
        return new Vector2(x, top - index * LineAdvance);
    }

    private static bool Fits(TextLayout layout, in TextLayoutRequest request) =>
        layout.BlockHeight <= request.Height + 0.01f && (request.Width <= 0 || layout.MaxWidth <= request.Width + 0.01f);

    private static TextLayout Lay(in TextLayoutRequest request, float size, ITextMeasurer measurer, WordBreaker breaker)
    {
        var lines = new List<string>();
        var widths = new List<float>();
        var text = request.Text.Replace("\r\n", "\n", StringComparison.Ordinal);
        var wrapWidth = request.Wrap && request.Width > 0 ? request.Width : float.PositiveInfinity;
        var broke = false;
        foreach (var paragraph in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(wrapWidth))
                AddLine(paragraph.Replace("\u200B", "", StringComparison.Ordinal).TrimEnd(), size, request.Bold, measurer, lines, widths);
            else
                broke |= WrapParagraph(paragraph, wrapWidth, size, request.Bold, measurer, breaker, lines, widths);
        }
        var lineHeight = measurer.LineHeight(size, request.Bold);
        return new TextLayout(size, lineHeight, lineHeight * request.LineSpacing, lines, widths, broke);
    }

    // Returns whether a word had to be broken between letters.
    private static bool WrapParagraph(string paragraph, float maxWidth, float size, bool bold, ITextMeasurer m, WordBreaker breaker,
        List<string> lines, List<float> widths)
    {
        var words = new List<LineWord>();
        breaker.Split(paragraph, words);
        if (words.Count == 0)
        {
            AddLine("", size, bold, m, lines, widths);
            return false;
        }
        var broke = false;
        var line = new StringBuilder();
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word.Text : line + (word.SpaceBefore ? " " : "") + word.Text;
            if (m.Width(candidate, size, bold) <= maxWidth)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                AddLine(line.ToString(), size, bold, m, lines, widths);
                line.Clear();
            }
            if (m.Width(word.Text, size, bold) <= maxWidth)
            {
                line.Append(word.Text);
                continue;
            }
            // Too long for a line on its own: break between letters, never inside one.
            broke = true;
            line.Append(BreakLongWord(word.Text, maxWidth, size, bold, m, lines, widths));
        }
        if (line.Length > 0)
            AddLine(line.ToString(), size, bold, m, lines, widths);
        return broke;
    }

    private static string BreakLongWord(string word, float maxWidth, float size, bool bold, ITextMeasurer m,
        List<string> lines, List<float> widths)
    {
        var piece = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(word);
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            if (piece.Length > 0 && WordBreaker.MayBreakInside(piece[^1], element[0]) && m.Width(piece + element, size, bold) > maxWidth)
            {
                AddLine(piece.ToString(), size, bold, m, lines, widths);
                piece.Clear();
            }
            piece.Append(element);
        }
        return piece.ToString();
    }

    private static void AddLine(string line, float size, bool bold, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        lines.Add(line);
        widths.Add(line.Length == 0 ? 0 : m.Width(line, size, bold));
    }
}
