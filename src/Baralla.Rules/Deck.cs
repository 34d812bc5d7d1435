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
}
