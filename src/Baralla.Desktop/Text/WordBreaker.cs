using System.Globalization;

namespace Baralla.Desktop;

/// <summary>A piece of a paragraph that a line may end after, and whether a space stood before it.</summary>
public readonly record struct LineWord(string Text, bool SpaceBefore);

/// <summary>
/// Where a line may break: at spaces, at zero-width spaces (which are dropped), and, since Thai puts no
/// spaces between words, between the Thai words of a dictionary. A Thai stretch the dictionary does not
/// know stays whole.
/// </summary>
public sealed class WordBreaker
{
    public const string DictionaryFile = "thai_words.txt";

    private const char ZeroWidthSpace = '\u200B';

    private static readonly Lazy<WordBreaker> Bundled = new(() => FromFile(Path.Combine(AppContext.BaseDirectory, "Resources", DictionaryFile)));

    private readonly HashSet<string> _words;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly int _longest;

    public WordBreaker(IEnumerable<string> thaiWords)
    {
        _words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in thaiWords)
        {
            var w = word.Trim();
            if (w.Length > 0 && !w.StartsWith('#'))
                _words.Add(w);
        }
        _lookup = _words.GetAlternateLookup<ReadOnlySpan<char>>();
        _longest = _words.Count == 0 ? 0 : _words.Max(w => w.Length);
    }

    /// <summary>The breaker with the game's own Thai words.</summary>
    public static WordBreaker Default => Bundled.Value;

    public int WordCount => _words.Count;

    public static WordBreaker FromFile(string path)
    {
        try
        {
            return new WordBreaker(File.ReadAllLines(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostLog.Warn($"The Thai word list '{path}' could not be read ({e.Message}); Thai lines break only at spaces.");
            return new WordBreaker([]);
        }
    }

    /// <summary>Appends the pieces of <paramref name="paragraph"/> (one line of text, no line breaks) to <paramref name="words"/>.</summary>
    public void Split(string paragraph, List<LineWord> words)
    {
        var spaceBefore = false;
        var i = 0;
        while (i < paragraph.Length)
        {
            var c = paragraph[i];
            if (c == ' ')
            {
                spaceBefore = words.Count > 0;
                i++;
                continue;
            }
            if (c == ZeroWidthSpace)
            {
                i++;
                continue;
            }
            var end = i;
            while (end < paragraph.Length && paragraph[end] is not (' ' or ZeroWidthSpace))
                end++;
            SplitChunk(paragraph, i, end, spaceBefore, words);
            spaceBefore = false;
            i = end;
        }
    }

    /// <summary>The Thai stretches of <paramref name="text"/> that the dictionary cannot read as words.</summary>
    public IEnumerable<string> UnknownThai(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (!IsThai(text[i]))
            {
                i++;
                continue;
            }
            var end = i;
            while (end < text.Length && IsThai(text[end]))
                end++;
            foreach (var (start, stop, known) in Segment(text, i, end))
            {
                if (!known)
                    yield return text[start..stop];
            }
            i = end;
        }
    }

    /// <summary>Whether a line may break between two letters of a word too long for any line: never after a
    /// Thai vowel written before its consonant, nor before a mark or vowel that belongs to the letter before.</summary>
    public static bool MayBreakInside(char before, char after) => !IsLeadingVowel(before) && !StartsNothing(after);

    // A run without spaces: Thai stretches are cut at word boundaries, the rest stays whole.
    private void SplitChunk(string text, int start, int end, bool spaceBefore, List<LineWord> words)
    {
        var pieceStart = start;
        for (var i = start; i < end;)
        {
            if (!IsThai(text[i]))
            {
                i++;
                continue;
            }
            var runEnd = i;
            while (runEnd < end && IsThai(text[runEnd]))
                runEnd++;
            foreach (var (_, stop, _) in Segment(text, i, runEnd))
            {
                // A Thai word may end a line, unless what follows it (a "!", a digit) leans on it.
                if (stop < runEnd && MayBreakInside(text[stop - 1], text[stop]))
                {
                    words.Add(new LineWord(text[pieceStart..stop], spaceBefore && pieceStart == start));
                    pieceStart = stop;
                }
            }
            i = runEnd;
        }
        words.Add(new LineWord(text[pieceStart..end], spaceBefore && pieceStart == start));
    }

    /// <summary>The best reading of a Thai run as dictionary words: as few unknown letters as can be, then as
    /// few words; unknown letters next to each other make one piece.</summary>
    private List<(int Start, int End, bool Known)> Segment(string text, int start, int end)
    {
        var n = end - start;
        var cost = new (int Unknown, int Words)[n + 1];
        var from = new int[n + 1];
        var known = new bool[n + 1];
        for (var k = 1; k <= n; k++)
            cost[k] = (int.MaxValue, int.MaxValue);
        for (var i = 0; i < n; i++)
        {
            if (cost[i].Unknown == int.MaxValue)
                continue;
            var longest = Math.Min(_longest, n - i);
            for (var len = 1; len <= longest; len++)
            {
                if (_lookup.Contains(text.AsSpan(start + i, len)))
                    Relax(i, i + len, (cost[i].Unknown, cost[i].Words + 1), true);
            }
            // The repetition and abbreviation marks belong to the word before them.
            if (text[start + i] is '\u0E46' or '\u0E2F')
                Relax(i, i + 1, cost[i], true);
            // One letter the dictionary does not know, with the marks that sit on it.
            var j = i + 1;
            while (j < n && IsMark(text[start + j]))
                j++;
            Relax(i, j, (cost[i].Unknown + (j - i), cost[i].Words + 1), false);
        }

        var pieces = new List<(int, int, bool)>();
        for (var k = n; k > 0; k = from[k])
            pieces.Add((start + from[k], start + k, known[k]));
        pieces.Reverse();
        // Unknown letters side by side are one unknown piece.
        for (var p = pieces.Count - 1; p > 0; p--)
        {
            if (!pieces[p].Item3 && !pieces[p - 1].Item3)
            {
                pieces[p - 1] = (pieces[p - 1].Item1, pieces[p].Item2, false);
                pieces.RemoveAt(p);
            }
        }
        return pieces;

        void Relax(int i, int j, (int Unknown, int Words) c, bool isWord)
        {
            if (c.Unknown < cost[j].Unknown || (c.Unknown == cost[j].Unknown && c.Words < cost[j].Words))
            {
                cost[j] = c;
                from[j] = i;
                known[j] = isWord;
            }
        }
    }

    private static bool IsThai(char c) => c is >= '\u0E01' and <= '\u0E5B';

    private static bool IsLeadingVowel(char c) => c is >= '\u0E40' and <= '\u0E44';

    private static bool IsMark(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    // Vowels written after their consonant, the repetition mark and every combining mark.
    private static bool StartsNothing(char c) => IsMark(c) || c is '\u0E30' or '\u0E32' or '\u0E33' or '\u0E45' or '\u0E46';
}
