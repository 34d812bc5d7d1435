namespace Baralla.Rules;

/// <summary>
/// What the other hand may hold, read from the public history: one particle filter for each of a few
/// models of the opponent, and how well each model has explained the plays so far. The models are the
/// normal rules with a little or some noise (the chance that the side plays any card instead), a strong
/// player's softmax (<see cref="StrongModel"/>), and no model at all, where only the cards themselves
/// count. A play a model would not have made costs a factor and never rules a guess out; a card seen
/// elsewhere later does. Each model keeps particles of its own, so a model that explains the plays badly
/// cannot crowd out the guesses another one needs; the share of a model in the posterior is its evidence
/// (how likely it made the plays seen) against the others'.
/// The filter moves on event by event and keeps its particles between decisions. The random numbers for
/// an event come from the seed and the event's place in the history, so the particles are a function of
/// the history alone, however it was fed.
/// </summary>
internal sealed class OpponentFilter
{
    /// <summary>The models: whether the rule is the normal rules (else the strong player's softmax, or with
    /// noise 1 no rule at all), the chance of a play the rule would not make, and the prior share.</summary>
    public static readonly (bool byRules, double noise, double prior)[] Models =
    [
        (true, 0.03, 0.3),
        (true, 0.25, 0.2),
        (false, 0.15, 0.25),
        (false, 1.0, 0.25),
    ];

    // A side makes at most one decision per trick.
    internal const int MaxDecisions = CardBits.Count / 2;

    private readonly int _seed;
    private readonly ParticleCloud[] _clouds;
    private readonly List<TableEvent> _fed = [];
    private readonly FilterState _state = new();

    public OpponentFilter(int seed, int particlesPerModel)
    {
        _seed = seed;
        _clouds = new ParticleCloud[Models.Length];
        for (var h = 0; h < Models.Length; h++)
            _clouds[h] = new ParticleCloud(_state, Models[h].byRules, Models[h].noise, particlesPerModel);
    }

    /// <summary>Plays of the other side weighed so far.</summary>
    public int decisions => _state.decisions.Count;

    /// <summary>False when the history could not be followed (it contradicts itself); the cards alone decide then.</summary>
    public bool usable => !_state.lost && !_clouds[^1].empty && decisions > 0;

    /// <summary>Cards face down in the other hand that no particle has named yet.</summary>
    public int unnamed => _state.unnamed;

    public IReadOnlyList<ParticleCloud> clouds => _clouds;

    /// <summary>The share of each model in the posterior.</summary>
    public double[] modelShares()
    {
        var shares = new double[Models.Length];
        var top = double.NegativeInfinity;
        for (var h = 0; h < shares.Length; h++)
            if (!_clouds[h].empty)
                top = Math.Max(top, _clouds[h].logEvidence + Math.Log(Models[h].prior));
        var total = 0.0;
        for (var h = 0; h < shares.Length; h++)
            total += shares[h] = _clouds[h].empty ? 0 : Math.Exp(_clouds[h].logEvidence + Math.Log(Models[h].prior) - top);
        for (var h = 0; h < shares.Length; h++)
            shares[h] /= total;
        return shares;
    }

    /// <summary>Brings the filter up to <paramref name="view"/>'s history: the new events only, when it goes on
    /// from what was fed before; from the start otherwise.</summary>
    public void follow(PlayerView view)
    {
        var history = view.history;
        var trump = view.trumpSuit - 1;
        var restart = view.seat != 3 - _state.seat || trump != _state.trumpSuit || history.Count < _fed.Count;
        for (var i = 0; !restart && i < _fed.Count; i++)
            restart = !_fed[i].Equals(history[i]);
        if (restart)
        {
            _fed.Clear();
            _state.reset(view);
            foreach (var cloud in _clouds)
                cloud.reset();
        }
        for (var i = _fed.Count; i < history.Count; i++)
        {
            _fed.Add(history[i]);
            if (!_state.lost)
                feed(history[i], new Random(unchecked(_seed * 1_000_003 + i * 7_919)));
        }
    }

    private void feed(TableEvent e, Random random)
    {
        var s = _state;
        if (e.trick != s.trick)
        {
            s.trick = e.trick;
            s.ledThisTrick = -1;
            s.exchange = (-1, -1);
        }
        var mine = e.seat != s.seat;
        switch (e.kind)
        {
            case TableEventKind.draw:
                var fromStock = s.stock > 0;
                if (fromStock)
                    s.stock--;
                if (!mine)
                {
                    if (fromStock)
                    {
                        s.unnamed++;
                    }
                    else
                    {
                        foreach (var cloud in _clouds)
                            cloud.nameForAll(s.turned);
                        s.knownHeld |= CardBits.bit(s.turned);
                    }
                }
                else if (e.card is { } c)
                {
                    var card = CardBits.index(c);
                    s.seen |= CardBits.bit(card);
                    // A card this side drew was never in the other hand.
                    if (fromStock)
                        foreach (var cloud in _clouds)
                            cloud.ruleOut(card, random);
                }
                else
                {
                    s.lost = true;
                }
                break;
            case TableEventKind.exchange:
                if (e.card == null || e.taken == null)
                {
                    s.lost = true;
                    break;
                }
                // The card the other side gives is named with its play, which the exchange comes with.
                if (!mine)
                    s.exchange = (CardBits.index(e.card), CardBits.index(e.taken));
                else
                    s.seen |= CardBits.mask(e.card);
                s.turned = CardBits.index(e.card);
                break;
            case TableEventKind.play:
                if (e.card == null)
                {
                    s.lost = true;
                    break;
                }
                var played = CardBits.index(e.card);
                if (mine)
                {
                    if (e.leader != s.seat)
                        s.ledThisTrick = played;
                }
                else
                {
                    decide(played, e.leader == s.seat, random);
                }
                s.gone |= CardBits.bit(played);
                s.seen |= CardBits.bit(played);
                break;
        }
    }

    private void decide(int played, bool leads, Random random)
    {
        var s = _state;
        var led = leads ? -1 : s.ledThisTrick;
        if ((!leads && led < 0) || s.decisions.Count == MaxDecisions)
        {
            s.lost = true;
            return;
        }
        var (given, taken) = s.exchange;
        var decision = new FilterState.Decision(played, led, leads && s.stock > 0, given, taken, given >= 0 ? taken : s.turned, s.gone, s.stock);
        s.decisions.Add(decision);
        var weights = new (double before, double after)[_clouds.Length];
        for (var h = 0; h < _clouds.Length; h++)
            weights[h] = _clouds[h].decide(decision, random);
        // The played and given cards are seen from now on, and the turned card taken is known to be held,
        // before any particle is moved.
        s.unnamed = 0;
        if (given >= 0)
        {
            s.knownHeld = (s.knownHeld & ~CardBits.bit(given)) | CardBits.bit(taken);
            s.seen |= CardBits.bit(given);
        }
        s.knownHeld &= ~CardBits.bit(played);
        s.seen |= CardBits.bit(played);
        for (var h = 0; h < _clouds.Length; h++)
            _clouds[h].settle(weights[h].before, weights[h].after, random);
    }
}

/// <summary>What every model's particles share: the public course of the match as the filter has followed it.</summary>
internal sealed class FilterState
{
    public readonly List<Decision> decisions = new(OpponentFilter.MaxDecisions);
    public int seat;
    public int trumpSuit = -1;
    public int unnamed;
    public ulong seen;
    public ulong gone;
    public ulong knownHeld;
    public int turned;
    public int stock;
    public int ledThisTrick;
    public int trick;
    public (int given, int taken) exchange;
    public bool lost;

    public void reset(PlayerView view)
    {
        decisions.Clear();
        seat = 3 - view.seat;
        trumpSuit = view.trumpSuit - 1;
        unnamed = 0;
        knownHeld = 0;
        stock = CardBits.Count - 1;
        ledThisTrick = -1;
        trick = -1;
        exchange = (-1, -1);
        lost = false;
        gone = 0;
        // The card first turned up: the one the first exchange took, or the one turned now.
        var first = view.turned;
        foreach (var e in view.history)
            if (e.kind == TableEventKind.exchange)
            {
                first = e.taken ?? first;
                break;
            }
        turned = CardBits.index(first);
        seen = CardBits.bit(turned);
    }

    /// <summary>One decision of the other side: the card played, the card led to it (-1 for a lead), whether it
    /// could exchange, the exchange it made (-1 for none), the turned card it could take, the cards played before
    /// and the stock count.</summary>
    public readonly record struct Decision(int played, int led, bool mayExchange, int given, int taken, int turned, ulong gone, int stock);
}
