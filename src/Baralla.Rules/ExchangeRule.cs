namespace Baralla.Rules;

/// <summary>
/// The exchange of the 7: while the stock still holds a card, the player who opens a trick may give the 7 of
/// trumps for the turned card when that card is a 1, a 3 or above 7; by dropping it there, the 2 of trumps
/// may also take a turned 7. Both tables, their input and every simulated side ask here.
/// </summary>
public static class ExchangeRule
{
    /// <summary>Whether the 7 of trumps may be given for <paramref name="turned"/>: its rank is above 7.</summary>
    public static bool SevenTakes(Card turned) => Puntuacio.comparacioCartes(turned) > 7;

    public static bool IsSevenOfTrumps(Card card, int trumpSuit) => card.numero == 7 && card.pal == trumpSuit;

    /// <summary>Whether giving <paramref name="hand"/> for the turned card <paramref name="turned"/> swaps them:
    /// the 7 of trumps takes a turned 1, 3 or card above 7, the 2 of trumps a turned 7, while the stock has cards.</summary>
    public static bool Exchanges(Card hand, Card turned, bool stockHasCards)
    {
        if (!stockHasCards || hand.pal != turned.pal)
            return false;
        return hand.numero == 7 ? SevenTakes(turned) : hand.numero == 2 && turned.numero == 7;
    }
}
