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
            turned = cards[0],
            trumpSuit = CardBits.suit(cards[0]),
            leader = leader,
            led = -1,
            cpuSide = 0,
            stockLeft = CardBits.Count - 1 - 2 * nCartes,
        };
        for (var i = 0; i < nCartes; i++)
        {
            w.hand0 |= CardBits.bit(cards[1 + i]);
            w.hand1 |= CardBits.bit(cards[1 + nCartes + i]);
        }
        for (var i = 0; i < w.stockLeft; i++)
            stock[i] = (byte)cards[1 + 2 * nCartes + i];
        return w;
    }

    /// <summary>Random moves (exchanges included) until the stock holds at most <paramref name="stockLeft"/> cards.</summary>
    public static World PlayDownTo(World w, int stockLeft, Random random, byte[] stock)
    {
        while (w.stockLeft > stockLeft || w.led >= 0)
            w.apply(RandomMove(w, random), stock);
        return w;
    }

    public static int RandomMove(in World w, Random random)
    {
        var exchange = w.exchangeCard();
        if (exchange >= 0 && random.Next(2) == 0)
            return World.ExchangeFlag | exchange;
        var cards = Bits(w.playable).ToArray();
        return cards[random.Next(cards.Length)];
    }

    public static IEnumerable<int> Moves(World w)
    {
        var exchange = w.exchangeCard();
        if (exchange >= 0)
            yield return World.ExchangeFlag | exchange;
        foreach (var c in Bits(w.playable))
            yield return c;
    }

    public static IEnumerable<int> Bits(ulong m)
    {
        for (; m != 0; m &= m - 1)
            yield return CardBits.lowest(m);
    }

    /// <summary>Plain minimax over every move to the end, no pruning and no table: side 0's final points.</summary>
    public static int Minimax(World w, byte[] stock)
    {
        if (w.over)
            return w.points0;
        var values = Moves(w).Select(m =>
        {
            var child = w;
            child.apply(m, stock);
            return Minimax(child, stock);
        });
        return w.toMove == 0 ? values.Max() : values.Min();
    }

    /// <summary>The most points side 0 can make when side 1 plays the normal rules' card (the lowest of a tie)
    /// and gives its 7 as they do: a plain search of every line, for the search's other mode.</summary>
    public static int AgainstTheRules(World w, byte[] stock)
    {
        if (w.over)
            return w.points0;
        if (w.toMove == 1)
        {
            var child = w;
            if (child.exchangeCard() is var given and >= 0 && NormalChoice.exchanges(w.hand1, w.turned, w.trumpSuit))
                child.exchange(given);
            else
                child.play(CardBits.lowest(NormalChoice.choices(w.playable, w.led, w.trumpSuit)), stock);
            return AgainstTheRules(child, stock);
        }
        return Moves(w).Max(m =>
        {
            var child = w;
            child.apply(m, stock);
            return AgainstTheRules(child, stock);
        });
    }
}
