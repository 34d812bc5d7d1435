namespace Baralla.Rules;

/// <summary>
/// The filter's reading of the other hand at one decision, fixed when the decision starts: hands drawn in
/// proportion to the posterior, or the weight of one hand, in terms of the unseen cards of that decision's
/// <see cref="Deal"/>. The cards no particle has named yet are dealt from the unseen ones at random.
/// </summary>
internal sealed class OpponentPosterior
{
    private readonly Deal _deal;
    private readonly ulong[] _held;
    private readonly double[] _weights;
    private readonly double[] _rules;
    private readonly double _total;
    private readonly int _unnamed;
    private Dictionary<ulong, double>? _byHand;

    private OpponentPosterior(Deal deal, ulong[] held, double[] weights, double[] rules, int unnamed, double rulesShare)
    {
        _deal = deal;
        _held = held;
        _weights = weights;
        _rules = rules;
        _unnamed = unnamed;
        this.RulesShare = rulesShare;
        foreach (var w in weights)
            _total += w;
    }

    /// <summary>The chance, by the posterior over the models, that the other side plays the rules' card.</summary>
    public double RulesShare { get; }

    /// <summary>The posterior of <paramref name="filter"/> for <paramref name="deal"/>; null when the two do not
    /// agree on how many unseen cards the other hand holds, or there is nothing to read.</summary>
    public static OpponentPosterior? of(OpponentFilter filter, Deal deal)
    {
        if (!filter.Usable)
            return null;
        var known = deal.SeenPart.Hand1;
        var unseen = deal.UnseenMask;
        var shares = filter.ModelShares();
        var size = filter.Clouds.Sum(c => c.Particles);
        var held = new ulong[size];
        var weights = new double[size];
        var rulesChance = new double[size];
        var rules = 0.0;
        var at = 0;
        for (var h = 0; h < shares.Length; h++)
        {
            var cloud = filter.Clouds[h];
            var total = 0.0;
            for (var i = 0; i < cloud.Particles; i++)
                total += cloud.Weight(i);
            var chance = cloud.ByRules ? 1 - cloud.Noise : 0;
            rules += shares[h] * chance;
            for (var i = 0; i < cloud.Particles; i++, at++)
            {
                held[at] = cloud.Held(i) & ~known;
                weights[at] = total > 0 ? shares[h] * cloud.Weight(i) / total : 0;
                rulesChance[at] = chance;
                // A particle naming a card the view shows elsewhere, or too many, cannot be this deal.
                if ((held[at] & ~unseen) != 0 || CardBits.CountOf(held[at]) + filter.Unnamed != deal.HiddenInHand)
                    weights[at] = 0;
            }
        }
        var posterior = new OpponentPosterior(deal, held, weights, rulesChance, filter.Unnamed, rules);
        return posterior._total > 0 ? posterior : null;
    }

    /// <summary><paramref name="count"/> hands of unseen cards drawn from the posterior (systematically, so each
    /// particle gives close to its share), and for each the chance that the rules describe the side that holds it.</summary>
    public ulong[] DrawHands(int count, Random random, double[]? rules = null)
    {
        var hands = new ulong[count];
        var stride = _total / count;
        var at = random.NextDouble() * stride;
        var sum = _weights[0];
        var j = 0;
        for (var i = 0; i < count; i++, at += stride)
        {
            while (sum < at && j < _weights.Length - 1)
                sum += _weights[++j];
            hands[i] = complete(_held[j], random);
            if (rules != null)
                rules[i] = _rules[j];
        }
        return hands;
    }

    /// <summary>The posterior chance of the hand of unseen cards <paramref name="hidden"/>.</summary>
    public double WeightOf(ulong hidden)
    {
        _byHand ??= spread();
        return _byHand.TryGetValue(hidden, out var w) ? w : 0;
    }

    private ulong complete(ulong held, Random random)
    {
        var free = _deal.UnseenMask & ~held;
        for (var k = 0; k < _unnamed; k++)
        {
            var n = random.Next(CardBits.CountOf(free));
            var m = free;
            for (var s = 0; s < n; s++)
                m &= m - 1;
            var card = CardBits.Lowest(m);
            held |= CardBits.bit(card);
            free &= ~CardBits.bit(card);
        }
        return held;
    }

    // Each particle's weight spread evenly over the ways its unnamed cards can be dealt.
    private Dictionary<ulong, double> spread()
    {
        var byHand = new Dictionary<ulong, double>();
        for (var i = 0; i < _held.Length; i++)
        {
            if (_weights[i] <= 0)
                continue;
            var free = _deal.UnseenMask & ~_held[i];
            var ways = new List<ulong>();
            addWays(_held[i], free, _unnamed, ways);
            var share = _weights[i] / _total / ways.Count;
            foreach (var hand in ways)
                byHand[hand] = byHand.GetValueOrDefault(hand) + share;
        }
        return byHand;
    }

    private static void addWays(ulong hand, ulong free, int left, List<ulong> ways)
    {
        if (left == 0)
        {
            ways.Add(hand);
            return;
        }
        for (var m = free; m != 0; m &= m - 1)
        {
            var bit = m & ~(m - 1);
            // Cards are added in rising order, so each set comes once.
            addWays(hand | bit, m & ~bit, left - 1, ways);
        }
    }
}
