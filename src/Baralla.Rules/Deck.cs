namespace Baralla.Rules;

/// <summary>Building a table's deck and shuffling it.</summary>
public static class Deck
{
    /// <summary>Appends every card, suit 1 numbers 1 to <paramref name="nCartesPal"/>, then suit 2 and so on,
    /// and shuffles the list with <paramref name="random"/>.</summary>
    public static void inicialitzarBaralla(List<Card> cartesBaralla, int nCartesPal, Random random)
    {
        for (var pal = 1; pal <= 4; pal++)
            for (var numero = 1; numero <= nCartesPal; numero++)
                cartesBaralla.Add(new Card(pal, numero));
        Shuffle(cartesBaralla, random);
    }

    /// <summary>Descending Fisher–Yates: the last position is filled first, with n − 1 draws for n items.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Whether <paramref name="cartes"/> holds every card of four suits of 1 to <paramref name="perSuit"/>
    /// exactly once.</summary>
    public static bool IsWholeDeck(IReadOnlyList<Card>? cartes, int perSuit)
    {
        if (cartes == null || perSuit is < 1 or > 12 || cartes.Count != 4 * perSuit)
            return false;
        var seen = new bool[4 * perSuit];
        foreach (var card in cartes)
        {
            if (card is null || card.pal is < 1 or > 4 || card.numero < 1 || card.numero > perSuit)
                return false;
            var index = (card.pal - 1) * perSuit + card.numero - 1;
            if (seen[index])
                return false;
            seen[index] = true;
        }
        return true;
    }
}
