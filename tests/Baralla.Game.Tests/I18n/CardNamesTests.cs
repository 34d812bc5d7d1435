/*
 * Checks the names that CardNames gives to cards and suits, using the game's real translation
 * table. One test runs over each language column and looks for clashes and leftovers; the other
 * pins exact wording in a few languages. Both save the language once the game exists, and only
 * then ask for names.
 */
using Baralla.I18n;
using Baralla.Rules;

namespace Baralla.Game.Tests.I18n;

public class CardNamesTests
{
    public static TheoryData<string> Languages => new(TranslationTable.LanguageColumns);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCardAndSuit_HasANameOfItsOwn_InBothFaceSets(string language)
    {
        using var game = new TranslationGame(File.ReadAllText(RepositoryPaths.TranslationTable));
        Idioma.saveIdioma(language);

        foreach (var french in new[] { false, true })
        {
            var names = Baralla.Rules.Tests.Cards.FullDeck().Select(c => CardNames.name(c, french)).ToList();
            Assert.Equal(48, names.Distinct().Count());
            // Braces or underscores would betray an unfilled placeholder or a bare tag, and outer
            // spaces a badly joined name.
            Assert.All(names, n => Assert.DoesNotMatch(@"[{}_]|^\s|\s$", n));
            var suits = Enumerable.Range(1, 4).Select(p => CardNames.suit(p, french)).ToList();
            Assert.Equal(4, suits.Distinct().Count());
            Assert.All(suits, s => Assert.DoesNotContain("_", s));
        }
    }

    /// <summary>
    /// The face set changes more than the suit: number 10 of suit 4 is "sota de bastos" in one and
    /// "10 de picas" in the other.
    /// </summary>
    [Theory]
    [InlineData("en", 1, 1, false, "ace of coins")]
    [InlineData("en", 3, 11, true, "jack of clubs")]
    [InlineData("es", 4, 10, false, "sota de bastos")]
    [InlineData("es", 4, 10, true, "10 de picas")]
    [InlineData("ca", 1, 7, false, "7 d'ors")]
    [InlineData("de", 1, 12, true, "Herz-Dame")]
    [InlineData("hu", 2, 1, false, "kupa ász")]
    [InlineData("ru", 3, 12, false, "король мечей")]
    public void ACardIsNamedAsTheLanguageSaysIt(string language, int pal, int numero, bool french, string expected)
    {
        using var game = new TranslationGame(File.ReadAllText(RepositoryPaths.TranslationTable));
        Idioma.saveIdioma(language);

        Assert.Equal(expected, CardNames.name(new Card(pal, numero), french));
    }
}
