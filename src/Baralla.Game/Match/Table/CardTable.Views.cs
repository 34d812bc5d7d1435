using Baralla.Rules;

namespace Baralla.Match;

// What each seat knows: its own cards, what lies open on the table and what it saw go into the other hand.
public abstract partial class CardTable
{
    private readonly SeenInHand[] _seen = [new(), new()];

    /// <summary>What <paramref name="seat"/> has seen go into the other hand and not come out.</summary>
    public SeenInHand seenBy(int seat) => _seen[seat - 1];

    /// <summary>What <paramref name="seat"/> sees now: its cards, the turned card, both won piles, the card
    /// led to it, what it knows of the other hand and the stock count.</summary>
    public PlayerView viewFor(int seat, bool mayExchange) => viewFor(seat, trickLeader == seat, mayExchange);

    // Between tricks the next leader is known before the table names it.
    protected PlayerView viewFor(int seat, bool leads, bool mayExchange)
    {
        var hand = new List<Card>(4);
        foreach (var position in seat == 1 ? maJugador1 : maJugador2)
            if (!position.card.isEmpty)
                hand.Add(position.card);
        var led = !leads && leadIsDown ? carta1Tirada!.card : null;
        return new PlayerView(
            seat, hand, cartaTrumfo!.card, stockCount,
            wonCards(seat), wonCards(3 - seat),
            led, seenBy(seat).cards, mayExchange && leads);
    }

    protected void forgetSeen()
    {
        _seen[0].clear();
        _seen[1].clear();
    }

    /// <summary>A card left a hand for the table: neither seat needs to remember it in a hand any more.</summary>
    protected void playedFromHand(Card card)
    {
        _seen[0].played(card);
        _seen[1].played(card);
    }
}
