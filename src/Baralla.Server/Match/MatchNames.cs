using System.Globalization;
using System.Text;

namespace Baralla.Server.Match;

/// <summary>
/// What the service accepts as a nickname, a room name or an identifier. Names are shown to other players,
/// so no character may hide, reorder or stretch them: control and format characters (bidirectional
/// overrides, zero-width spaces), line and paragraph separators, unassigned and private-use code points,
/// blank fillers, lone surrogates and long runs of combining marks are refused. The zero-width joiner stays
/// between two symbols, where it joins emoji. A name must also show something.
/// </summary>
internal static class MatchNames
{
    private const int MaxMarksInARow = 3;

    /// <summary>A nickname with every character a name may not hold dropped, other spaces made plain, runs of
    /// spaces made one, cut to <paramref name="max"/> characters (never inside a character made of several
    /// code units); the empty text (which the game may send) when nothing visible is left.</summary>
    public static string Nickname(string? text, int max)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var runes = new List<Rune>(text.Length);
        foreach (var rune in Runes(text))
        {
            if (Rune.IsWhiteSpace(rune))
            {
                if (runes.Count > 0 && runes[^1].Value != ' ')
                    runes.Add(new Rune(' '));
                continue;
            }
            runes.Add(rune);
        }
        var kept = new StringBuilder(text.Length);
        for (var i = 0; i < runes.Count; i++)
        {
            if (runes[i].Value == ' ' || IsAllowed(runes, i))
                kept.Append(runes[i].ToString());
        }
        var clean = Clip(kept.ToString().Trim(), max).TrimEnd();
        return ShowsSomething(clean) ? clean : "";
    }

    /// <summary>The room name as given, or null when it is empty, too long, holds a character a name may
    /// not, any space but the plain one, spaces at its ends or two in a row, or shows nothing: two rooms
    /// that look alike in the list are two names that are alike.</summary>
    public static string? RoomName(string? text, int max)
    {
        if (string.IsNullOrEmpty(text) || text.Length > max || text[0] == ' ' || text[^1] == ' ' || text.Contains("  ", StringComparison.Ordinal))
            return null;
        var runes = Runes(text).ToList();
        for (var i = 0; i < runes.Count; i++)
        {
            if (runes[i].Value == ' ')
                continue;
            if (Rune.IsWhiteSpace(runes[i]) || !IsAllowed(runes, i))
                return null;
        }
        return ShowsSomething(text) ? text : null;
    }

    /// <summary>True for an identifier of 1 to <paramref name="max"/> characters without control characters.</summary>
    public static bool IsIdentifier(string? text, int max) =>
        !string.IsNullOrEmpty(text) && text.Length <= max && !text.Any(char.IsControl);

    private static bool IsAllowed(List<Rune> runes, int i)
    {
        var rune = runes[i];
        if (IsBlankFiller(rune.Value))
            return false;
        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate:
                return false;
            case UnicodeCategory.Format:
                // Only the joiner of emoji sequences, between two symbols.
                return rune.Value == 0x200D && i > 0 && i + 1 < runes.Count && IsSymbol(runes[i - 1]) && IsSymbol(runes[i + 1]);
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                // A mark needs something to sit on, and a few are enough for any script.
                var marks = 0;
                for (var j = i; j >= 0 && IsMark(runes[j]); j--)
                    marks++;
                return marks <= MaxMarksInARow && i - marks >= 0 && !Rune.IsWhiteSpace(runes[i - marks]);
            default:
                return true;
        }
    }

    private static bool ShowsSomething(string text)
    {
        foreach (var rune in Runes(text))
        {
            if (IsBlankFiller(rune.Value))
                continue;
            if (Rune.IsLetterOrDigit(rune) || Rune.IsPunctuation(rune) || Rune.IsSymbol(rune))
                return true;
        }
        return false;
    }

    /// <summary>Letters and symbols that are drawn as nothing: the Hangul fillers, the blank Braille pattern
    /// and the combining grapheme joiner.</summary>
    private static bool IsBlankFiller(int c) => c is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F;

    private static bool IsSymbol(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol;

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>The text's characters; a lone surrogate comes out as a private-use character, which no name may hold.</summary>
    private static IEnumerable<Rune> Runes(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) == System.Buffers.OperationStatus.Done)
            {
                yield return rune;
                i += used;
                continue;
            }
            yield return new Rune(0xE000);
            i++;
        }
    }

    private static string Clip(string text, int max)
    {
        if (text.Length <= max)
            return text;
        var e = StringInfo.GetTextElementEnumerator(text);
        var end = 0;
        while (e.MoveNext() && e.ElementIndex + ((string)e.Current).Length <= max)
            end = e.ElementIndex + ((string)e.Current).Length;
        return text[..end];
    }
}
