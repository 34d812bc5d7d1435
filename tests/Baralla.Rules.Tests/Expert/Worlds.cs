using Baralla.Rules;

namespace Baralla.Rules.Tests.Expert;

/// <summary>Whole worlds for the search tests: a shuffled deal seen from side 0, moved on by random plays.</summary>
internal static class Worlds
{
    /// <summary>A deal of <paramref name="nCartes"/> each with side <paramref name="leader"/> to lead, side 0 at
    /// the CPU's seat; the stock order is written to <paramref name="stock"/>.</summary>
    public static World Deal(Random random, int nCartes, byte[] stock, int leader = 0)
    {
        var cards = Enumerable.Range(0, CardBits.Count).OrderBy(_ => random.Next()).ToArray();
        var w = new World
        {
            Turned = cards[0],
            TrumpSuit = CardBits.suit(cards[0]),
            Leader = leader,
            led = -1,
            CpuSide = 0,
            StockLeft = CardBits.Count - 1 - 2 * nCartes,
        };
        for (var i = 0; i < nCartes; i++)
        {
            w.Hand0 |= CardBits.bit(cards[1 + i]);
            w.Hand1 |= CardBits.bit(cards[1 + nCartes + i]);
        }
        for (var i = 0; i < w.StockLeft; i++)
            stock[i] = (byte)cards[1 + 2 * nCartes + i];
        return w;
    }

    /// <summary>Random moves (exchanges included) until the stock holds at most <paramref name="stockLeft"/> cards.</summary>
    public static World PlayDownTo(World w, int stockLeft, Random random, byte[] stock)
    {
        while (w.StockLeft > stockLeft || w.led >= 0)
            w.Apply(RandomMove(w, random), stock);
        return w;
    }

    public static int RandomMove(in World w, Random random)
    {
        var exchange = w.ExchangeCard();
        if (exchange >= 0 && random.Next(2) == 0)
            return World.ExchangeFlag | exchange;
        var cards = Bits(w.Playable).ToArray();
        return cards[random.Next(cards.Length)];
    }

    public static IEnumerable<int> Moves(World w)
    {
        var exchange = w.ExchangeCard();
        if (exchange >= 0)
            yield return World.ExchangeFlag | exchange;
        foreach (var c in Bits(w.Playable))
            yield return c;
    }

    public static IEnumerable<int> Bits(ulong m)
    {
        for (; m != 0; m &= m - 1)
            yield return CardBits.Lowest(m);
    }

    /// <summary>Plain minimax over every move to the end, no pruning and no table: side 0's final points.</summary>
    public static int Minimax(World w, byte[] stock)
    {
        if (w.Over)
            return w.Points0;
        var values = Moves(w).Select(m =>
        {
            var child = w;
            child.Apply(m, stock);
            return Minimax(child, stock);
        });
        return w.ToMove == 0 ? values.Max() : values.Min();
    }

    /// <summary>The most points side 0 can make when side 1 plays the normal rules' card (the lowest of a tie)
    /// and gives its 7 as they do: a plain search of every line, for the search's other mode.</summary>
    public static int AgainstTheRules(World w, byte[] stock)
    {
        if (w.Over)
            return w.Points0;
        if (w.ToMove == 1)
        {
            var child = w;
            if (child.ExchangeCard() is var given and >= 0 && NormalChoice.Exchanges(w.Hand1, w.Turned, w.TrumpSuit))
                child.Exchange(given);
            else
                child.Play(CardBits.Lowest(NormalChoice.Choices(w.Playable, w.led, w.TrumpSuit)), stock);
            return AgainstTheRules(child, stock);
        }
        return Moves(w).Max(m =>
        {
            var child = w;
            child.Apply(m, stock);
            return AgainstTheRules(child, stock);
        });
    }
}
