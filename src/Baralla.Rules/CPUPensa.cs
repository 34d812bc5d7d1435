using Baralla.Match;

namespace Baralla.Rules;

/// <summary>
/// The CPU's choice of card: a fixed list of rules without look-ahead, memory or chance, so one hand, trump
/// and opened card always give one answer. Only live positions count (shown and enabled); among equal keys
/// the first position in list order wins. Nothing is allocated, as it runs on every CPU play.
/// </summary>
public static class CPUPensa
{
    /// <summary>The piece of <paramref name="cartes"/> to play. <paramref name="cartaTirada"/> is the card the
    /// user opened the trick with, or null when the CPU opens. <paramref name="maquinaTonta"/> is kept for the
    /// tables' calls; they always pass false, and the choice is always the rule-based one.</summary>
    public static CardMono triarQuinaCartaTirar(List<CardMono> cartes, int trunfoActual, CardMono? cartaTirada, bool maquinaTonta)
    {
        var nTrunfoMa = contarTrunfos(cartes, trunfoActual);
        var low = cartaMesBaixa(cartes, trunfoActual);
        var lowTrump = cartaMesBaixaTrunfos(cartes, nTrunfoMa, trunfoActual);
        if (low < 0)
            throw new InvalidOperationException("The CPU has no card to play: no hand position is live.");
        return cartes[choose(cartes, trunfoActual, cartaTirada, nTrunfoMa, low, lowTrump)];
    }

    /// <summary>Number of live trumps.</summary>
    public static int contarTrunfos(List<CardMono> cartes, int trunfoActual)
    {
        var n = 0;
        for (var i = 0; i < cartes.Count; i++)
            if (isLive(cartes[i]) && cartes[i].card.pal == trunfoActual)
                n++;
        return n;
    }

    /// <summary>Position of the lowest-ranked live card that is not a trump; of the lowest-ranked live card
    /// when all are trumps; -1 when none is live.</summary>
    public static int cartaMesBaixa(List<CardMono> cartes, int trunfoActual)
    {
        var best = lowest(cartes, trunfoActual, trumps: false);
        if (best >= 0)
            return best;
        return lowest(cartes, trunfoActual, trumps: true);
    }

    /// <summary>Position of the lowest-ranked live trump; -1 when there is none.</summary>
    public static int cartaMesBaixaTrunfos(List<CardMono> cartes, int nTrunfoMa, int trunfoActual)
    {
        if (nTrunfoMa == 0)
            return -1;
        return lowest(cartes, trunfoActual, trumps: true);
    }

    public static bool esAsOTres(CardMono carta) => carta.card.numero is 1 or 3;

    public static bool esFigura(CardMono carta) => carta.card.numero is 10 or 11 or 12;

    private static int choose(List<CardMono> cartes, int trunfo, CardMono? led, int nTrunfoMa, int low, int lowTrump)
    {
        if (led == null)
        {
            // Open with a cheap card; an ace or a three is only risked when no trump can lead instead.
            if (cartes[low].getValor() <= 4)
                return low;
            return lowTrump >= 0 ? lowTrump : low;
        }

        var ledCard = led.card;
        var ledPoints = ledCard.getValor();
        if (ledCard.pal == trunfo)
        {
            if (ledPoints > 0)
            {
                var beat = cheapestTrumpAbove(cartes, trunfo, ledPoints);
                return beat >= 0 ? beat : low;
            }
            return nTrunfoMa >= 2 && cartes[low].getValor() > 0 ? lowTrump : low;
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
        var own = cartes[low];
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

    private static bool isLive(CardMono c) => c.Node.ActiveInTree && c.Enabled;

    private static int lowest(List<CardMono> cartes, int trunfo, bool trumps)
    {
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < cartes.Count; i++)
        {
            var c = cartes[i];
            if (!isLive(c) || (c.card.pal == trunfo) != trumps)
                continue;
            var rank = Puntuacio.comparacioCartes(c.card);
            if (best < 0 || rank < bestRank)
            {
                best = i;
                bestRank = rank;
            }
        }
        return best;
    }

    // Here the key is points, not rank: the trump worth the fewest points among those worth more than led.
    private static int cheapestTrumpAbove(List<CardMono> cartes, int trunfo, int ledPoints)
    {
        var best = -1;
        var bestPoints = 0;
        for (var i = 0; i < cartes.Count; i++)
        {
            var c = cartes[i];
            if (!isLive(c) || c.card.pal != trunfo)
                continue;
            var points = c.card.getValor();
            if (points > ledPoints && (best < 0 || points < bestPoints))
            {
                best = i;
                bestPoints = points;
            }
        }
        return best;
    }

    private static int highest(List<CardMono> cartes, Pick pick, int trunfo, int ledPal, int ledRank)
    {
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < cartes.Count; i++)
        {
            var c = cartes[i];
            if (!isLive(c))
                continue;
            var rank = Puntuacio.comparacioCartes(c.card);
            var counting = c.card.getValor() > 0;
            var pal = c.card.pal;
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
