using System.Globalization;
using Baralla.Rules;

namespace Baralla.I18n;

/// <summary>
/// Cards and suits said in the current language, as the chosen face set shows them: the Spanish set has a
/// jack, a knight and a king as 10, 11 and 12, the French one a 10, a jack and a queen. Each suit has its
/// own pattern for a card, so every language can put the suit where and in the form it needs.
/// </summary>
public static class CardNames
{
    /// <summary>The name of <paramref name="card"/>, for instance "Ace of cups".</summary>
    public static string name(Card card, bool french)
    {
        var pattern = Idioma.getText(french ? frenchCard(card.pal) : spanishCard(card.pal));
        return pattern.Replace("{rank}", rank(card.numero, french), StringComparison.Ordinal);
    }

    /// <summary>The name of suit <paramref name="pal"/> on its own, as in "trumps: cups".</summary>
    public static string suit(int pal, bool french) => Idioma.getText(french
        ? pal switch { 1 => "suit_fr_1", 2 => "suit_fr_2", 3 => "suit_fr_3", _ => "suit_fr_4" }
        : pal switch { 1 => "suit_es_1", 2 => "suit_es_2", 3 => "suit_es_3", _ => "suit_es_4" });

    private static string rank(int numero, bool french) => numero switch
    {
        1 => Idioma.getText("rank_ace"),
        10 when !french => Idioma.getText("rank_es_10"),
        11 => Idioma.getText(french ? "rank_fr_11" : "rank_es_11"),
        12 => Idioma.getText(french ? "rank_fr_12" : "rank_es_12"),
        _ => numero.ToString(CultureInfo.InvariantCulture),
    };

    private static string spanishCard(int pal) => pal switch { 1 => "card_es_1", 2 => "card_es_2", 3 => "card_es_3", _ => "card_es_4" };

    private static string frenchCard(int pal) => pal switch { 1 => "card_fr_1", 2 => "card_fr_2", 3 => "card_fr_3", _ => "card_fr_4" };
}
