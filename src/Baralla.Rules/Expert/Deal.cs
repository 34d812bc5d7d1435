namespace Baralla.Rules;

/// <summary>
/// What a view tells about the deal, in bits: the cards seen, those known to be in the other hand, and the
/// unseen cards that the other hand and the stock share between them. <see cref="Sample"/> deals the unseen
/// cards at random into one imagined world. How many random numbers it draws depends only on what is seen.
/// </summary>
internal sealed class Deal
{
    private readonly int[] _unseen;
    private readonly World _base;

    public Deal(PlayerView view)
    {
        var mine = CardBits.Mask(view.hand);
        var won0 = CardBits.Mask(view.WonByMe);
        var won1 = CardBits.Mask(view.WonByOpponent);
        var led = view.led is { } l ? CardBits.Mask(l) : 0;
        var known = CardBits.Mask(view.KnownInOpponentHand);
        var turned = CardBits.Mask(view.Turned);
        var onTable = view.StockCount > 0 ? turned : 0;
        var seen = 0UL;
        foreach (var part in (ReadOnlySpan<ulong>)[mine, won0, won1, led, known, onTable])
        {
            if ((seen & part) != 0)
                throw new ArgumentException($"The view shows {CardBits.card(CardBits.Lowest(seen & part))} in two places.", nameof(view));
            seen |= part;
        }
        if (CardBits.CountOf(mine) != view.hand.Count || CardBits.CountOf(won0) + CardBits.CountOf(won1) != view.WonByMe.Count + view.WonByOpponent.Count)
            throw new ArgumentException("The view shows one card twice in a hand or a pile.", nameof(view));

        var unseen = CardBits.All & ~seen;
        var opponentCount = CardBits.Count - CardBits.CountOf(mine | won0 | won1 | led) - view.StockCount - CardBits.CountOf(onTable);
        HiddenInHand = opponentCount - CardBits.CountOf(known);
        // Both sides draw alike, so the other hand is as large as this one, less the card it has led.
        if (opponentCount != view.hand.Count - (view.Leads ? 0 : 1) || HiddenInHand < 0)
            throw new ArgumentException($"The view's cards do not add up to one deck: the other hand would hold {opponentCount}.", nameof(view));

        UnseenMask = unseen;
        _unseen = new int[CardBits.CountOf(unseen)];
        for (var i = 0; unseen != 0; i++, unseen &= unseen - 1)
            _unseen[i] = CardBits.Lowest(unseen);

        var trumpSuit = view.Turned.pal - 1;
        _base = new World
        {
            Hand0 = mine,
            Hand1 = known,
            Points0 = CardBits.PointsOf(won0),
            Points1 = CardBits.PointsOf(won1),
            StockNext = 0,
            StockLeft = view.StockCount,
            Turned = CardBits.Index(view.Turned),
            TrumpSuit = trumpSuit,
            Leader = view.Leads ? 0 : 1,
            led = view.led is { } c ? CardBits.Index(c) : -1,
            CpuSide = view.Seat == 2 ? 0 : 1,
            Exchanged = !view.MayExchange,
        };
        StockCount = view.StockCount;
    }

    /// <summary>Unseen cards that are in the other hand.</summary>
    public int HiddenInHand { get; }

    public int StockCount { get; }

    public int UnseenCount => _unseen.Length;

    /// <summary>The unseen cards: the other hand's hidden ones and the stock's.</summary>
    public ulong UnseenMask { get; }

    /// <summary>The world as far as it is seen: the other hand holds only its known cards.</summary>
    public World SeenPart => _base;

    /// <summary>How many different worlds the unseen cards make (the other hand as a set, the stock in
    /// order), or long.MaxValue when that is more than <paramref name="limit"/>.</summary>
    public long WorldCount(long limit)
    {
        var count = 1L;
        // Choose the hand from all unseen cards, then order the rest on the stock.
        for (var i = 0; i < HiddenInHand; i++)
            count = count * (_unseen.Length - i) / (i + 1);
        for (var i = 2; i <= StockCount && count <= limit; i++)
            count *= i;
        return count <= limit ? count : long.MaxValue;
    }

    /// <summary>Every world once, each with its stock order written into <paramref name="stock"/> before it is
    /// returned: the unseen cards in every split between the other hand and the stock, the stock in every order.</summary>
    public IEnumerable<World> Every(byte[] stock)
    {
        var n = _unseen.Length;
        var rest = new int[StockCount];
        var chosen = new int[HiddenInHand];
        for (var i = 0; i < HiddenInHand; i++)
            chosen[i] = i;
        while (true)
        {
            var world = _base;
            var r = 0;
            for (int i = 0, c = 0; i < n; i++)
            {
                if (c < HiddenInHand && chosen[c] == i)
                {
                    world.Hand1 |= CardBits.bit(_unseen[i]);
                    c++;
                }
                else
                {
                    rest[r++] = _unseen[i];
                }
            }
            foreach (var order in permutations(rest))
            {
                for (var i = 0; i < order.Length; i++)
                    stock[i] = (byte)order[i];
                yield return world;
            }
            // The next combination of positions for the hand, in lexicographic order.
            var k = HiddenInHand - 1;
            while (k >= 0 && chosen[k] == n - HiddenInHand + k)
                k--;
            if (k < 0)
                yield break;
            chosen[k]++;
            for (var j = k + 1; j < HiddenInHand; j++)
                chosen[j] = chosen[j - 1] + 1;
        }
    }

    // Heap's algorithm: every order of the array, rearranged in place.
    private static IEnumerable<int[]> permutations(int[] items)
    {
        var c = new int[items.Length];
        yield return items;
        var i = 0;
        while (i < items.Length)
        {
            if (c[i] < i)
            {
                var j = i % 2 == 0 ? 0 : c[i];
                (items[j], items[i]) = (items[i], items[j]);
                yield return items;
                c[i]++;
                i = 0;
            }
            else
            {
                c[i] = 0;
                i++;
            }
        }
    }

    /// <summary>The unseen cards of the other hand in one random world.</summary>
    public ulong SampleHand(Random random)
    {
        var cards = _unseen;
        var hand = 0UL;
        for (var i = 0; i < HiddenInHand; i++)
        {
            var k = i + random.Next(cards.Length - i);
            (cards[k], cards[i]) = (cards[i], cards[k]);
            hand |= CardBits.bit(cards[i]);
        }
        return hand;
    }

    /// <summary>The world in which the other hand holds <paramref name="hidden"/>, the rest of the unseen cards
    /// on the stock in a random order written into <paramref name="stock"/>.</summary>
    public World WorldWith(ulong hidden, Random random, byte[] stock)
    {
        var n = 0;
        foreach (var c in _unseen)
            if ((hidden & CardBits.bit(c)) == 0)
                stock[n++] = (byte)c;
        for (var i = n; i > 1;)
        {
            var k = random.Next(i);
            i--;
            (stock[k], stock[i]) = (stock[i], stock[k]);
        }
        var world = _base;
        world.Hand1 |= hidden;
        return world;
    }

    /// <summary>Deals the unseen cards at random: the first go to the other hand, the rest make the stock
    /// in <paramref name="stock"/>.</summary>
    public World Sample(Random random, byte[] stock)
    {
        var cards = _unseen;
        for (var n = cards.Length; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (cards[k], cards[n]) = (cards[n], cards[k]);
        }
        var world = _base;
        for (var i = 0; i < HiddenInHand; i++)
            world.Hand1 |= CardBits.bit(cards[i]);
        for (var i = 0; i < StockCount; i++)
            stock[i] = (byte)cards[HiddenInHand + i];
        return world;
    }
}
