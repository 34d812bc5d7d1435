namespace Baralla.Rules;

/// <summary>
/// One decision of the <see cref="ExpertPlayer"/> in progress: the candidate moves and their scores so far.
/// Each <see cref="step"/> weighs a few more worlds; the result is the same however the work is split.
/// </summary>
public sealed class ExpertThinking
{
    private readonly ExpertPlayer _player;
    private readonly Deal _deal;
    private readonly int _exactFrom;
    private readonly List<Candidate> _candidates = new(16);
    private readonly long[] _scores;
    private readonly IEnumerator<World>? _every;
    private readonly int _worlds;
    private int _weighed;

    internal ExpertThinking(ExpertPlayer player, Deal deal, int exactFrom)
    {
        _player = player;
        _deal = deal;
        _exactFrom = exactFrom;
        listCandidates(deal.seenPart);
        _scores = new long[_candidates.Count];
        if (_candidates.Count == 1)
        {
            _worlds = 0;
            return;
        }
        // When the unseen cards make few enough worlds, each is weighed once instead of drawing at random.
        var count = deal.worldCount(player.samples);
        if (count != long.MaxValue)
        {
            _worlds = (int)count;
            _every = deal.every(player.stock).GetEnumerator();
        }
        else
        {
            _worlds = player.samples;
        }
    }

    public bool done => _weighed >= _worlds;

    /// <summary>Worlds to weigh in all, and weighed so far.</summary>
    public int worlds => _worlds;

    public int weighed => _weighed;

    /// <summary>Weighs up to <paramref name="count"/> more worlds; true once the decision is made.</summary>
    public bool step(int count)
    {
        if (done)
            return true;
        _player.checkCurrent(this);
        for (var i = 0; i < count && !done; i++)
        {
            World world;
            if (_every != null)
            {
                _every.MoveNext();
                world = _every.Current;
            }
            else
            {
                world = _deal.sample(_player.random, _player.stock);
            }
            weigh(world);
            _weighed++;
        }
        return done;
    }

    /// <summary>The move with the best score; ties go to the first candidate (plain plays before exchanges,
    /// then card order).</summary>
    public ExpertMove result
    {
        get
        {
            if (!done)
                throw new InvalidOperationException("The decision is not made yet.");
            var best = 0;
            for (var i = 1; i < _scores.Length; i++)
                if (_scores[i] > _scores[best])
                    best = i;
            var c = _candidates[best];
            return new ExpertMove(CardBits.card(c.card), c.exchange >= 0 ? CardBits.card(c.exchange) : null);
        }
    }

    private void weigh(in World world)
    {
        var stock = _player.stock;
        var exact = world.stockLeft <= _exactFrom;
        if (exact)
            _player.search.newWorld(stock);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var child = world;
            var c = _candidates[i];
            if (c.exchange >= 0)
                child.exchange(c.exchange);
            child.play(c.card, stock);
            var final = exact
                ? child.points0 + _player.search.value(child, -1, 121)
                : Playout.run(child, stock);
            _scores[i] += _player.utility(final);
        }
    }

    private void listCandidates(World seen)
    {
        for (var m = seen.playable; m != 0; m &= m - 1)
            _candidates.Add(new Candidate(-1, CardBits.lowest(m)));
        var exchange = seen.exchangeCard();
        if (exchange < 0)
            return;
        var after = seen;
        after.exchange(exchange);
        for (var m = after.playable; m != 0; m &= m - 1)
            _candidates.Add(new Candidate(exchange, CardBits.lowest(m)));
    }

    private readonly record struct Candidate(int exchange, int card);
}
