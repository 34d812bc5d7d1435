using Baralla.Rules;

namespace Baralla.Rules.Tests;

/// <summary>Builds cards from their own text form, "pal#numero", so a test's hand reads like a log line.</summary>
internal static class Cards
{
    public static Card Parse(string text)
    {
        var parts = text.Split('#');
        return new Card(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    public static List<Card> FullDeck()
    {
        var deck = new List<Card>();
        for (var pal = 1; pal <= 4; pal++)
            for (var numero = 1; numero <= 12; numero++)
                deck.Add(new Card(pal, numero));
        return deck;
    }
}
