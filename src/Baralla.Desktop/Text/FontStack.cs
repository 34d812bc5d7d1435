using System.Globalization;
using System.Text;

namespace Baralla.Desktop;

/// <summary>A type face as the text sees it: a first font and the fonts behind it for letters it lacks
/// (Noto Sans, then Noto Sans Thai). Text is cut into runs that each one font draws whole.</summary>
public sealed class FontStack(IReadOnlyList<FontFace> faces)
{
    public IReadOnlyList<FontFace> Faces { get; } = faces.Count > 0 ? faces : throw new ArgumentException("A stack needs a face.", nameof(faces));

    public FontFace Primary => Faces[0];

    /// <summary>The index in <see cref="Faces"/> that draws the letter at <paramref name="index"/>, given the
    /// face of the letters before it: marks and joiners stay with their letter, and a space or punctuation
    /// mark stays in the current run when that face has it, so a Thai phrase is one run, spaces and all.</summary>
    internal int FaceFor(string text, int index, int current, out int length)
    {
        var rune = Rune.GetRuneAt(text, index);
        length = rune.Utf16SequenceLength;
        if (current >= 0 && (StaysWithLetter(rune) || (IsShared(rune) && Faces[current].Has(rune.Value))))
            return current;
        for (var i = 0; i < Faces.Count; i++)
        {
            if (Faces[i].Has(rune.Value))
                return i;
        }
        return Math.Max(current, 0);
    }

    private static bool StaysWithLetter(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format;
    }

    private static bool IsShared(Rune rune) =>
        Rune.IsWhiteSpace(rune) || Rune.IsPunctuation(rune) || Rune.IsDigit(rune) || Rune.IsSymbol(rune);
}
