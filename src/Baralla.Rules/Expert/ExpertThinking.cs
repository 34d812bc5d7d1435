namespace Baralla.Rules;

/// <summary>
/// One decision of the <see cref="ExpertPlayer"/> in progress: the candidate moves and their scores so far.
/// Each <see cref="Step"/> weighs a few more worlds; the result is the same however the work is split.
/// When the history has been read, drawn worlds come from the reading's posterior, and enumerated worlds
/// carry their posterior chance into the score.
/// </summary>
public sealed class ExpertThinking
{
    private readonly ExpertPlayer _player;
    private readonly Deal _deal;
    private readonly int _exactFrom;
    private readonly OpponentPosterior? _reading;
    private readonly List<Candidate> _candidates = new(16);
    private readonly double[] _scores;
    private readonly double[]? _plainScores;
    private readonly IEnumerator<World>? _every;
    private readonly int _worlds;
    private ulong[]? _hands;
    private double[]? _rulesChance;
    private int _weighed;
    private double _totalWeight;
    private ulong _lastHand = ulong.MaxValue;
    private double _lastWeight;

    internal ExpertThinking(ExpertPlayer player, Deal deal, int exactFrom, OpponentPosterior? reading)
    {
        _player = player;
        _deal = deal;
        _exactFrom = exactFrom;
        listCandidates(deal.SeenPart);
        _scores = new double[_candidates.Count];
        if (_candidates.Count == 1)
        {
            _worlds = 0;
            return;
        }
        _reading = reading;
        // When the unseen cards make few enough worlds, each is weighed once instead of drawing at random.
        var count = deal.WorldCount(player.Samples);
        if (count != long.MaxValue)
        {
            _worlds = (int)count;
            _every = deal.Every(player.Stock).GetEnumerator();
            // Should the history rule every world out, the plain sum decides.
            if (_reading != null)
                _plainScores = new double[_candidates.Count];
        }
        else
        {
            _worlds = player.Samples;
        }
    }

    public bool Done => _weighed >= _worlds;

    /// <summary>Worlds to weigh in all, and weighed so far.</summary>
    public int Worlds => _worlds;

    public int Weighed => _weighed;

    /// <summary>Weighs up to <paramref name="count"/> more worlds; true once the decision is made.</summary>
    public bool Step(int count)
    {
        if (Done)
            return true;
        _player.CheckCurrent(this);
        if (_reading != null && _every == null && _hands == null)
            _hands = chooseHands();
        for (var i = 0; i < count && !Done; i++)
        {
            World world;
            var weight = 1.0;
            if (_every != null)
            {
                _every.MoveNext();
                world = _every.Current;
                if (_reading != null)
                    weight = weightOf(world.Hand1 & ~_deal.SeenPart.Hand1);
            }
            else if (_hands != null)
            {
                world = _deal.WorldWith(_hands[_weighed], _player.Random, _player.Stock);
            }
            else
            {
                world = _deal.Sample(_player.Random, _player.Stock);
            }
            weigh(world, weight);
            _weighed++;
        }
        return Done;
    }

    /// <summary>The move with the best score; ties go to the first candidate (plain plays before exchanges,
    /// then card order).</summary>
    public ExpertMove Result
    {
        get
        {
            if (!Done)
                throw new InvalidOperationException("The decision is not made yet.");
            var scores = _plainScores != null && _totalWeight <= 0 ? _plainScores : _scores;
            var best = 0;
            for (var i = 1; i < scores.Length; i++)
                if (scores[i] > scores[best])
                    best = i;
            var c = _candidates[best];
            return new ExpertMove(CardBits.card(c.card), c.Exchange >= 0 ? CardBits.card(c.Exchange) : null);
        }
    }

    // The enumeration lists every stock order of one hand together, so one weight serves them all.
    private double weightOf(ulong hidden)
    {
        if (hidden != _lastHand)
        {
            _lastHand = hidden;
            _lastWeight = _reading!.WeightOf(hidden);
        }
        return _lastWeight;
    }

    private ulong[] chooseHands()
    {
        _rulesChance = new double[_worlds];
        return _reading!.DrawHands(_worlds, _player.Random, _rulesChance);
    }

    private void weigh(in World world, double weight)
    {
        _totalWeight += weight;
        if (weight <= 0 && _plainScores == null)
            return;
        var stock = _player.Stock;
        // The chance the reading gives that the other side follows the rules in this world.
        var rules = _reading != null && _player.ModelsOpponent ? _rulesChance?[_weighed] ?? _reading.RulesShare : 0;
        Span<double> utilities = stackalloc double[_candidates.Count];
        if (world.StockLeft <= _exactFrom)
        {
            // Solved exactly both ways, mixed by that chance: against its best replies and against the rules'.
            utilities.Clear();
            if (rules < 0.99)
                solve(world, stock, rulesOpponent: false, 1 - rules, utilities);
            if (rules > 0.01)
                solve(world, stock, rulesOpponent: true, rules, utilities);
        }
        else
        {
            // A playout is cheap: the world's other side follows the rules or the rule of thumb, by that chance.
            var byRules = rules > 0 && _player.Random.NextDouble() < rules;
            for (var i = 0; i < _candidates.Count; i++)
                utilities[i] = _player.Utility(Playout.Run(after(world, i, stock), stock, byRules));
        }
        for (var i = 0; i < _candidates.Count; i++)
        {
            _scores[i] += weight * utilities[i];
            if (_plainScores != null)
                _plainScores[i] += utilities[i];
        }
    }

    private void solve(in World world, byte[] stock, bool rulesOpponent, double share, Span<double> utilities)
    {
        var search = _player.Search;
        search.NewWorld(stock, rulesOpponent);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var child = after(world, i, stock);
            utilities[i] += share * _player.Utility(child.Points0 + search.Value(child, -1, 121));
        }
    }

    private World after(in World world, int candidate, byte[] stock)
    {
        var child = world;
        var c = _candidates[candidate];
        if (c.Exchange >= 0)
            child.Exchange(c.Exchange);
        child.Play(c.card, stock);
        return child;
    }

    private void listCandidates(World seen)
    {
        for (var m = seen.Playable; m != 0; m &= m - 1)
            _candidates.Add(new Candidate(-1, CardBits.Lowest(m)));
        var exchange = seen.ExchangeCard();
        if (exchange < 0)
            return;
        var after = seen;
        after.Exchange(exchange);
        for (var m = after.Playable; m != 0; m &= m - 1)
            _candidates.Add(new Candidate(exchange, CardBits.Lowest(m)));
    }

    private readonly record struct Candidate(int Exchange, int card);
}
