using System.Globalization;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Widgets;

/// <summary>Text helpers and the game's shared random generator.</summary>
public static class StringUtil
{
    // Keeps a seeded match's deck apart from the runtime's general random source, which draws from the
    // same seed for other choices.
    private const int ShuffleSeedMix = 0x5EED_CA4D;

    private static readonly RuntimeLocal<Random> Generator = new(createGenerator);

    /// <summary>The generator the deck shuffle draws from: seeded from the runtime's seed when it has one,
    /// from the clock otherwise. Tests may put a seeded one in its place.</summary>
    public static Random rnd
    {
        get => Generator.Value;
        set => Generator.Value = value;
    }

    /// <summary>Descending Fisher–Yates: the last position is filled first, with n − 1 draws for n items.</summary>
    public static void Shuffle<T>(IList<T> list) => Deck.Shuffle(list, rnd);

    /// <summary>Swaps each item, first to last, with one at a random index of the whole list.</summary>
    public static void shuffleList(List<string> list)
    {
        var random = rnd;
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static char GetLetterRandom() => (char)('a' + rnd.Next(26));

    public static string firtsCapital(string? s)
    {
        if (string.IsNullOrEmpty(s))
            return "";
        return char.ToUpper(s[0], CultureInfo.CurrentCulture) + s[1..];
    }

    /// <summary>Trims the text and drops one or two final dots; an ellipsis of three stays.</summary>
    public static string deleteFinalDOT(string? s)
    {
        if (string.IsNullOrEmpty(s))
            return "";
        var t = s.Trim();
        if (t.EndsWith("...", StringComparison.Ordinal))
            return t;
        if (t.EndsWith("..", StringComparison.Ordinal))
            return t[..^2];
        if (t.EndsWith('.'))
            return t[..^1];
        return t;
    }

    /// <summary>The text of the first label on or under the button; "" when it has none.</summary>
    public static string getButtonText(Button b)
    {
        var label = b.Node.GetComponentInChildren<Label>();
        if (label == null)
        {
            Logs.error("text == null");
            return "";
        }
        return label.Text;
    }

    /// <summary>How many characters of <paramref name="txt"/> equal <paramref name="txtToCount"/>, which
    /// therefore matches only when it is one character long.</summary>
    public static int Count(string? txt, string txtToCount)
    {
        var count = 0;
        if (!string.IsNullOrEmpty(txt) && txtToCount.Length == 1)
        {
            foreach (var c in txt)
                if (c == txtToCount[0])
                    count++;
        }
        Logs.info(count.ToString(CultureInfo.InvariantCulture));
        return count;
    }

    /// <summary>The first <paramref name="limit"/> letters of <paramref name="text"/>, counted as the reader
    /// sees them (an accent or an emoji with its modifiers is one), as a text field counts them.</summary>
    public static string LimitTextElements(string text, int limit)
    {
        // Most texts are short: a text with no more UTF-16 units than the limit cannot be over it.
        if (text.Length <= limit)
            return text;
        var info = new StringInfo(text);
        return info.LengthInTextElements <= limit ? text : info.SubstringByTextElements(0, limit);
    }

    private static Random createGenerator() =>
        Runtime.Current?.Seed is { } seed ? new Random(seed ^ ShuffleSeedMix) : new Random();
}
