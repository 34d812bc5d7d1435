namespace Baralla.Rules;

/// <summary>
/// The CPU's choice of card: a fixed list of rules without look-ahead, memory or chance, so one hand, trump
/// and opened card always give one answer. The hand is the list of its positions in table order, null where a
/// position is not live (its card played, the hidden fourth place of the three-card game, a drawn card still
/// on its way); among equal keys the first position wins. Nothing is allocated, as it runs on every CPU play.
/// </summary>
public static class CPUPensa
{
    /// <summary>The position of <paramref name="cartes"/> to play. <paramref name="cartaTirada"/> is the card
    /// the user opened the trick with, or null when the CPU opens. <paramref name="maquinaTonta"/> is kept for
    /// the tables' calls; they always pass false, and the choice is always the rule-based one.</summary>
    public static int triarQuinaCartaTirar(IReadOnlyList<Card?> cartes, int trunfoActual, Card? cartaTirada, bool maquinaTonta)
    {
        var nTrunfoMa = contarTrunfos(cartes, trunfoActual);
        var low = cartaMesBaixa(cartes, trunfoActual);
        var lowTrump = cartaMesBaixaTrunfos(cartes, nTrunfoMa, trunfoActual);
        if (low < 0)
            throw new InvalidOperationException("The CPU has no card to play: no hand position is live.");
        return Choose(cartes, trunfoActual, cartaTirada, nTrunfoMa, low, lowTrump);
    }

    /// <summary>The normal CPU's whole decision from what its seat sees: the 7 of trumps goes for the turned card
    /// whenever the rule allows, as the table gives it, and the card comes from the rules above over the hand
    /// in its table order. At seat 1 an exchange is the whole move (the seat is asked again afterwards); at
    /// seat 2 the card is chosen among the other cards, since the turned card reaches the hand only later.</summary>
    public static ExpertMove Choose(PlayerView view)
    {
        Card? exchange = null;
        if (view.MayExchange && ExchangeRule.SevenTakes(view.Turned))
            exchange = view.hand.FirstOrDefault(c => ExchangeRule.IsSevenOfTrumps(c, view.TrumpSuit));
        if (exchange != null && view.Seat == 1)
            return new ExpertMove(exchange, exchange);

        var positions = new Card?[view.hand.Count];
        var live = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            if (view.hand[i].Equals(exchange))
                continue;
            positions[i] = view.hand[i];
            live++;
        }
        if (live == 0)
            throw new InvalidOperationException("The normal CPU was asked to play without a card.");
        var chosen = triarQuinaCartaTirar(positions, view.TrumpSuit, view.led, false);
        return new ExpertMove(positions[chosen]!, exchange);
    }

    /// <summary>Number of live trumps.</summary>
    public static int contarTrunfos(IReadOnlyList<Card?> cartes, int trunfoActual)
    {
        var n = 0;
        for (var i = 0; i < cartes.Count; i++)
            if (cartes[i]?.pal == trunfoActual)
                n++;
        return n;
    }

    /// <summary>Position of the lowest-ranked live card that is not a trump; of the lowest-ranked live card
    /// when all are trumps; -1 when none is live.</summary>
    public static int cartaMesBaixa(IReadOnlyList<Card?> cartes, int trunfoActual)
    {
        var best = lowest(cartes, trunfoActual, trumps: false);
        if (best >= 0)
            return best;
        return lowest(cartes, trunfoActual, trumps: true);
    }

    /// <summary>Position of the lowest-ranked live trump; -1 when there is none.</summary>
    public static int cartaMesBaixaTrunfos(IReadOnlyList<Card?> cartes, int nTrunfoMa, int trunfoActual)
    {
        if (nTrunfoMa == 0)
            return -1;
        return lowest(cartes, trunfoActual, trumps: true);
    }

    public static bool esAsOTres(Card carta) => carta.numero is 1 or 3;

    public static bool esFigura(Card carta) => carta.numero is 10 or 11 or 12;

    private static int Choose(IReadOnlyList<Card?> cartes, int trunfo, Card? led, int nTrunfoMa, int low, int lowTrump)
    {
        if (led == null)
        {
            // Open with a cheap card; an ace or a three is only risked when no trump can lead instead.
            if (cartes[low]!.getValor() <= 4)
                return low;
            return lowTrump >= 0 ? lowTrump : low;
        }

        var ledCard = led;
        var ledPoints = ledCard.getValor();
        if (ledCard.pal == trunfo)
        {
            if (ledPoints > 0)
            {
                var beat = cheapestTrumpAbove(cartes, trunfo, ledPoints);
                return beat >= 0 ? beat : low;
            }
            return nTrunfoMa >= 2 && cartes[low]!.getValor() > 0 ? lowTrump : low;
        }

        var ledRank = Puntuacio.comparacioCartes(ledCard);
        if (ledPoints > 0)
        {
            var over = highest(cartes, Pick.LedSuitAbove, trunfo, ledCard.pal, ledRank);
            if (over >= 0)
                return over;
            if ((nTrunfoMa >= 1 && esAsOTres(led)) || (nTrunfoMa >= 2 && esFigura(led)))
                return lowTrump;
            return low;
        }

        var pick = highest(cartes, Pick.LedSuitCounting, trunfo, ledCard.pal, ledRank);
        if (pick >= 0)
            return pick;
        pick = highest(cartes, Pick.ThirdSuitBlank, trunfo, ledCard.pal, ledRank);
        if (pick >= 0)
            return pick;
        pick = highest(cartes, Pick.LedSuitBlank, trunfo, ledCard.pal, ledRank);
        if (pick >= 0)
            return pick;
        var own = cartes[low]!;
        if ((nTrunfoMa >= 1 && esAsOTres(own)) || (nTrunfoMa >= 2 && esFigura(own)))
            return lowTrump;
        return low;
    }

    private enum Pick
    {
        LedSuitAbove,
        LedSuitCounting,
        ThirdSuitBlank,
        LedSuitBlank,
    }

    private static int lowest(IReadOnlyList<Card?> cartes, int trunfo, bool trumps)
    {
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < cartes.Count; i++)
        {
            var c = cartes[i];
            if (c == null || (c.pal == trunfo) != trumps)
                continue;
            var rank = Puntuacio.comparacioCartes(c);
            if (best < 0 || rank < bestRank)
            {
                best = i;
                bestRank = rank;
            }
        }
        return best;
    }

    // Here the key is points, not rank: the trump worth the fewest points among those worth more than led.
    private static int cheapestTrumpAbove(IReadOnlyList<Card?> cartes, int trunfo, int ledPoints)
    {
        var best = -1;
        var bestPoints = 0;
        for (var i = 0; i < cartes.Count; i++)
        {
            var c = cartes[i];
            if (c == null || c.pal != trunfo)
                continue;
            var points = c.getValor();
            if (points > ledPoints && (best < 0 || points < bestPoints))
            {
                best = i;
                bestPoints = points;
            }
        }
        return best;
    }

    private static int highest(IReadOnlyList<Card?> cartes, Pick pick, int trunfo, int ledPal, int ledRank)
    {
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < cartes.Count; i++)
        {
            var c = cartes[i];
            if (c == null)
                continue;
            var rank = Puntuacio.comparacioCartes(c);
            var counting = c.getValor() > 0;
            var pal = c.pal;
            var fits = pick switch
            {
                Pick.LedSuitAbove => pal == ledPal && rank > ledRank,
                Pick.LedSuitCounting => pal == ledPal && counting,
                Pick.ThirdSuitBlank => !counting && pal != trunfo && pal != ledPal,
                _ => pal == ledPal && !counting,
            };
            if (fits && (best < 0 || rank > bestRank))
            {
                best = i;
                bestRank = rank;
            }
        }
        return best;
    }
}
