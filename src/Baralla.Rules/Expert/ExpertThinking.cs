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
    private readonly bool _extendable;
    private readonly bool[]? _dropped;
    private int _worlds;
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
            // Exact worlds cost too much to add more of them.
            _extendable = player.MaxSamples > player.Samples && deal.StockCount > exactFrom;
            if (_extendable)
                _dropped = new bool[_candidates.Count];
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
            if (Done && _extendable && _worlds < _player.MaxSamples && narrow())
                extend();
        }
        return Done;
    }

    // Drops the moves the best one leads by more than the noise of the worlds weighed (the paired differences
    // of their utilities, world by world, against their standard error); true while any other is left, so
    // that more worlds are weighed for the close ones only.
    private bool narrow()
    {
        var best = -1;
        for (var i = 0; i < _scores.Length; i++)
            if (!_dropped![i] && (best < 0 || _scores[i] > _scores[best]))
                best = i;
        var u = _player.Utilities(0);
        var n = _weighed;
        var k = _candidates.Count;
        var left = false;
        for (var c = 0; c < k; c++)
        {
            if (c == best || _dropped![c])
                continue;
            double sum = 0, squares = 0;
            for (var w = 0; w < n; w++)
            {
                var d = u[w * k + best] - u[w * k + c];
                sum += d;
                squares += d * d;
            }
            var mean = sum / n;
            var variance = Math.Max(0, squares / n - mean * mean);
            if (mean >= _player.Closeness * Math.Sqrt(variance / n))
                _dropped[c] = true;
            else
                left = true;
        }
        return left;
    }

    private void extend()
    {
        _worlds = Math.Min(_player.MaxSamples, _worlds + _player.Samples);
        if (_hands == null)
            return;
        // The new hands carry their own chances of the rules.
        var chances = new double[_worlds - _hands.Length];
        var more = _reading!.DrawHands(chances.Length, _player.Random, chances);
        _hands = [.. _hands, .. more];
        _rulesChance = [.. _rulesChance!, .. chances];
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
            // Moves dropped as clearly worse have fewer worlds in their sums.
            var best = -1;
            for (var i = 0; i < scores.Length; i++)
                if (_dropped?[i] != true && (best < 0 || scores[i] > scores[best]))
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
                utilities[i] = _dropped?[i] == true ? 0 : _player.Utility(Playout.Run(after(world, i, stock), stock, byRules, _player.ExactPlayoutEnds));
        }
        if (_extendable)
        {
            var kept = _player.Utilities((_weighed + 1) * _candidates.Count);
            utilities.CopyTo(kept.AsSpan(_weighed * _candidates.Count));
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
