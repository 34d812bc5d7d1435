using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Match;

/// <summary>Building a table's deck.</summary>
public static class Deck
{
    /// <summary>Appends every card, suit 1 numbers 1 to <paramref name="nCartesPal"/>, then suit 2 and so on,
    /// and shuffles the list with the game's shared generator.</summary>
    public static void inicialitzarBaralla(List<Card> cartesBaralla, int nCartesPal)
    {
        for (var pal = 1; pal <= 4; pal++)
            for (var numero = 1; numero <= nCartesPal; numero++)
                cartesBaralla.Add(new Card(pal, numero));
        StringUtil.Shuffle(cartesBaralla);
    }
}
