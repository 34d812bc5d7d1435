namespace Baralla.Rules;

/// <summary>
/// What a view tells about the deal, in bits: the cards seen, those known to be in the other hand, and the
/// unseen cards that the other hand and the stock share between them. <see cref="sample"/> deals the unseen
/// cards at random into one imagined world. How many random numbers it draws depends only on what is seen.
/// </summary>
internal sealed class Deal
{
    private readonly int[] _unseen;
    private readonly World _base;

    public Deal(PlayerView view)
    {
        var mine = CardBits.mask(view.hand);
        var won0 = CardBits.mask(view.wonByMe);
        var won1 = CardBits.mask(view.wonByOpponent);
        var led = view.led is { } l ? CardBits.mask(l) : 0;
        var known = CardBits.mask(view.knownInOpponentHand);
        var turned = CardBits.mask(view.turned);
        var onTable = view.stockCount > 0 ? turned : 0;
        var seen = 0UL;
        foreach (var part in (ReadOnlySpan<ulong>)[mine, won0, won1, led, known, onTable])
        {
            if ((seen & part) != 0)
                throw new ArgumentException($"The view shows {CardBits.card(CardBits.lowest(seen & part))} in two places.", nameof(view));
            seen |= part;
        }
        if (CardBits.count(mine) != view.hand.Count || CardBits.count(won0) + CardBits.count(won1) != view.wonByMe.Count + view.wonByOpponent.Count)
            throw new ArgumentException("The view shows one card twice in a hand or a pile.", nameof(view));

        var unseen = CardBits.All & ~seen;
        var opponentCount = CardBits.Count - CardBits.count(mine | won0 | won1 | led) - view.stockCount - CardBits.count(onTable);
        hiddenInHand = opponentCount - CardBits.count(known);
        // Both sides draw alike, so the other hand is as large as this one, less the card it has led.
        if (opponentCount != view.hand.Count - (view.leads ? 0 : 1) || hiddenInHand < 0)
            throw new ArgumentException($"The view's cards do not add up to one deck: the other hand would hold {opponentCount}.", nameof(view));

        unseenMask = unseen;
        _unseen = new int[CardBits.count(unseen)];
        for (var i = 0; unseen != 0; i++, unseen &= unseen - 1)
            _unseen[i] = CardBits.lowest(unseen);

        var trumpSuit = view.turned.pal - 1;
        _base = new World
        {
            hand0 = mine,
            hand1 = known,
            points0 = CardBits.pointsOf(won0),
            points1 = CardBits.pointsOf(won1),
            stockNext = 0,
            stockLeft = view.stockCount,
            turned = CardBits.index(view.turned),
            trumpSuit = trumpSuit,
            leader = view.leads ? 0 : 1,
            led = view.led is { } c ? CardBits.index(c) : -1,
            cpuSide = view.seat == 2 ? 0 : 1,
            exchanged = !view.mayExchange,
        };
        stockCount = view.stockCount;
    }

    /// <summary>Unseen cards that are in the other hand.</summary>
    public int hiddenInHand { get; }

    public int stockCount { get; }

    public int unseenCount => _unseen.Length;

    /// <summary>The unseen cards: the other hand's hidden ones and the stock's.</summary>
    public ulong unseenMask { get; }

    /// <summary>The world as far as it is seen: the other hand holds only its known cards.</summary>
    public World seenPart => _base;

    /// <summary>How many different worlds the unseen cards make (the other hand as a set, the stock in
    /// order), or long.MaxValue when that is more than <paramref name="limit"/>.</summary>
    public long worldCount(long limit)
    {
        var count = 1L;
        // Choose the hand from all unseen cards, then order the rest on the stock.
        for (var i = 0; i < hiddenInHand; i++)
            count = count * (_unseen.Length - i) / (i + 1);
        for (var i = 2; i <= stockCount && count <= limit; i++)
            count *= i;
        return count <= limit ? count : long.MaxValue;
    }

    /// <summary>Every world once, each with its stock order written into <paramref name="stock"/> before it is
    /// returned: the unseen cards in every split between the other hand and the stock, the stock in every order.</summary>
    public IEnumerable<World> every(byte[] stock)
    {
        var n = _unseen.Length;
        var rest = new int[stockCount];
        var chosen = new int[hiddenInHand];
        for (var i = 0; i < hiddenInHand; i++)
            chosen[i] = i;
        while (true)
        {
            var world = _base;
            var r = 0;
            for (int i = 0, c = 0; i < n; i++)
            {
                if (c < hiddenInHand && chosen[c] == i)
                {
                    world.hand1 |= CardBits.bit(_unseen[i]);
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
            var k = hiddenInHand - 1;
            while (k >= 0 && chosen[k] == n - hiddenInHand + k)
                k--;
            if (k < 0)
                yield break;
            chosen[k]++;
            for (var j = k + 1; j < hiddenInHand; j++)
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
    public ulong sampleHand(Random random)
    {
        var cards = _unseen;
        var hand = 0UL;
        for (var i = 0; i < hiddenInHand; i++)
        {
            var k = i + random.Next(cards.Length - i);
            (cards[k], cards[i]) = (cards[i], cards[k]);
            hand |= CardBits.bit(cards[i]);
        }
        return hand;
    }

    /// <summary>The world in which the other hand holds <paramref name="hidden"/>, the rest of the unseen cards
    /// on the stock in a random order written into <paramref name="stock"/>.</summary>
    public World deal(ulong hidden, Random random, byte[] stock)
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
        world.hand1 |= hidden;
        return world;
    }

    /// <summary>Deals the unseen cards at random: the first go to the other hand, the rest make the stock
    /// in <paramref name="stock"/>.</summary>
    public World sample(Random random, byte[] stock)
    {
        var cards = _unseen;
        for (var n = cards.Length; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (cards[k], cards[n]) = (cards[n], cards[k]);
        }
        var world = _base;
        for (var i = 0; i < hiddenInHand; i++)
            world.hand1 |= CardBits.bit(cards[i]);
        for (var i = 0; i < stockCount; i++)
            stock[i] = (byte)cards[hiddenInHand + i];
        return world;
    }
}
