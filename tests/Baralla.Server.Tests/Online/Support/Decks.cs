using Baralla.Rules;

namespace Baralla.Server.Tests.Online;

/// <summary>Decks for a wanted deal: the turned card first, the stock after it, its top (drawn first) last.</summary>
internal static class Decks
{
    /// <summary>Turns up <paramref name="trump"/>, deals <paramref name="leader"/> to the leader and <paramref name="other"/>
    /// to the other player (a card each in turn), then the other cards in a fixed order.</summary>
    public static List<Card> Dealing(Card trump, Card[] leader, Card[] other)
    {
        var dealt = new List<Card>();
        for (var i = 0; i < leader.Length; i++)
        {
            dealt.Add(leader[i]);
            dealt.Add(other[i]);
        }
        var rest = new List<Card>();
        for (var pal = 1; pal <= 4; pal++)
            for (var numero = 1; numero <= 12; numero++)
            {
                var card = new Card(pal, numero);
                if (!card.Equals(trump) && !dealt.Contains(card))
                    rest.Add(card);
            }
        dealt.Reverse();
        return [trump, .. rest, .. dealt];
    }

    public static Card C(int pal, int numero) => new(pal, numero);
}
