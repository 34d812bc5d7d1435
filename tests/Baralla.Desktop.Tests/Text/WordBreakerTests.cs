/*
 * Checks how text is split into the words a line may break between. Split handles spaces and uses
 * a dictionary for Thai, which is written without them, UnknownThai reports the stretches the
 * dictionary lacks, and MayBreakInside rules on cuts within a word too long for its line. Most
 * tests use the default dictionary, and the last one checks it against the game's own
 * translations.
 */
namespace Baralla.Desktop.Tests;

public sealed class WordBreakerTests
{
    private static readonly WordBreaker Game = WordBreaker.Default;

    private static string[] Pieces(string text, WordBreaker? breaker = null)
    {
        var words = new List<LineWord>();
        (breaker ?? Game).Split(text, words);
        // A leading "_" marks a word with a space before it, so one string array checks both the
        // pieces and their spacing. The first word of " lone " gets none, as leading spaces are
        // dropped.
        return words.Select(w => (w.SpaceBefore ? "_" : "") + w.Text).ToArray();
    }

    [Theory]
    [InlineData("Next  match", new[] { "Next", "_match" })]
    [InlineData(" lone ", new[] { "lone" })]
    [InlineData("ไพ่ที่เก็บได้", new[] { "ไพ่", "ที่", "เก็บ", "ได้" })]
    [InlineData("คุณชนะ!", new[] { "คุณ", "ชนะ!" })] // the "!" leans on its word
    [InlineData("เปลี่ยนไพ่ 7 ทรัมป์กับไพ่ที่หงายอยู่", new[] { "เปลี่ยน", "ไพ่", "_7", "_ทรัมป์", "กับ", "ไพ่", "ที่", "หงาย", "อยู่" })]
    [InlineData("ดีที่สุด", new[] { "ดี", "ที่สุด" })] // the fewest words wins over ดี|ที่|สุด
    [InlineData("เกมอื่นๆ", new[] { "เกม", "อื่นๆ" })] // the repetition mark never starts a line
    [InlineData("XXX ออกจากเกมแล้ว", new[] { "XXX", "_ออก", "จาก", "เกม", "แล้ว" })]
    [InlineData("ไพ่\u200Bสเปน", new[] { "ไพ่", "สเปน" })] // a zero-width space breaks and is dropped
    public void Split_BreaksAtSpacesAndBetweenThaiWords(string text, string[] pieces)
    {
        Assert.Equal(pieces, Pieces(text));
    }

    [Fact]
    public void AThaiStretchTheDictionaryDoesNotKnow_StaysWhole_BetweenTheWordsItKnows()
    {
        // With only these two words known, the text between them must come out as one piece, not
        // letter by letter.
        var breaker = new WordBreaker(["เกม", "ใหม่"]);

        Assert.Equal(["เกม", "สนุกมาก", "ใหม่"], Pieces("เกมสนุกมากใหม่", breaker));
        Assert.Equal(["สนุกมาก"], breaker.UnknownThai("เกมสนุกมากใหม่"));
    }

    [Theory]
    [InlineData('เ', 'ก', false)] // a vowel written before its consonant
    [InlineData('ก', 'ี', false)] // a mark above the letter before it
    [InlineData('ก', 'า', false)] // a vowel written after its consonant
    [InlineData('ก', 'ๆ', false)]
    [InlineData('ม', 'เ', true)]
    [InlineData('a', 'b', true)]
    public void InsideAWordTooLongForALine_BreaksKeepThaiSyllablesTogether(char before, char after, bool may)
    {
        Assert.Equal(may, WordBreaker.MayBreakInside(before, after));
    }

    [Fact]
    public void EveryThaiTextOfTheTranslationTable_IsMadeOfKnownWords()
    {
        var table = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Resources", "string.tsv"));
        var column = Array.IndexOf(table[0].Split('\t'), "th");
        // IndexOf gives -1 when the header is missing, and column 0 holds the row's key, so both
        // are refused.
        Assert.True(column > 0, "the table has no Thai column");

        // Skips the header row and rows too short to have a Thai field. The row's key is kept with
        // the unknown word, so a failure names the text to look at.
        var unknown = table.Skip(1)
            .Select(line => line.Split('\t'))
            .Where(fields => fields.Length > column)
            .SelectMany(fields => Game.UnknownThai(fields[column]).Select(u => $"{fields[0]}: {u}"))
            .ToList();

        Assert.True(unknown.Count == 0, $"add these words to Resources/{WordBreaker.DictionaryFile}: {string.Join(", ", unknown)}");
    }
}
