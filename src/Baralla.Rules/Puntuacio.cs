namespace Baralla.Rules;

/// <summary>The rules both tables and the end-of-match screen share: card ranks, trick winners and points.
/// Both devices of an online match compute these on their own, so they must never depend on anything but
/// their arguments.</summary>
public static class Puntuacio
{
    /// <summary>Rank inside a suit: the 1 above the 3 above the 12, then the numbers downwards.</summary>
    public static int comparacioCartes(Card carta) => carta.numero switch
    {
        1 => 15,
        3 => 14,
        _ => carta.numero,
    };

    /// <summary>The player (1 or 2) who wins the trick opened with <paramref name="card1"/> by player
    /// <paramref name="comencaRondaJugador"/> and answered with <paramref name="card2"/>.</summary>
    public static int quiGuanya(Card card1, Card card2, int paloTrunfoActual, int comencaRondaJugador)
    {
        var leader = comencaRondaJugador;
        var other = leader == 1 ? 2 : 1;
        if (card1.pal == card2.pal && comparacioCartes(card1) < comparacioCartes(card2))
            return other;
        if (card1.pal == paloTrunfoActual)
            return leader;
        if (card2.pal == paloTrunfoActual)
            return other;
        // An answer that neither follows suit nor trumps loses, whatever it is worth.
        return leader;
    }

    /// <summary>Points of a pile of won cards; -1 when there is no pile at all.</summary>
    public static int recomptePunts(List<Card>? cartesGuanyades)
    {
        if (cartesGuanyades == null)
            return -1;
        var total = 0;
        foreach (var card in cartesGuanyades)
            total += card.getValor();
        return total;
    }
}
