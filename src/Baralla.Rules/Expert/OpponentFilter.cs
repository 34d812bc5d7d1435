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
    public int Decisions => _state.Decisions.Count;

    /// <summary>False when the history could not be followed (it contradicts itself); the cards alone decide then.</summary>
    public bool Usable => !_state.Lost && !_clouds[^1].Empty && Decisions > 0;

    /// <summary>Cards face down in the other hand that no particle has named yet.</summary>
    public int Unnamed => _state.Unnamed;

    public IReadOnlyList<ParticleCloud> Clouds => _clouds;

    /// <summary>The share of each model in the posterior.</summary>
    public double[] ModelShares()
    {
        var shares = new double[Models.Length];
        var top = double.NegativeInfinity;
        for (var h = 0; h < shares.Length; h++)
            if (!_clouds[h].Empty)
                top = Math.Max(top, _clouds[h].LogEvidence + Math.Log(Models[h].prior));
        var total = 0.0;
        for (var h = 0; h < shares.Length; h++)
            total += shares[h] = _clouds[h].Empty ? 0 : Math.Exp(_clouds[h].LogEvidence + Math.Log(Models[h].prior) - top);
        for (var h = 0; h < shares.Length; h++)
            shares[h] /= total;
        return shares;
    }

    /// <summary>Brings the filter up to <paramref name="view"/>'s history: the new events only, when it goes on
    /// from what was fed before; from the start otherwise.</summary>
    public void Follow(PlayerView view)
    {
        var history = view.History;
        var trump = view.TrumpSuit - 1;
        var restart = view.Seat != 3 - _state.Seat || trump != _state.TrumpSuit || history.Count < _fed.Count;
        for (var i = 0; !restart && i < _fed.Count; i++)
            restart = !_fed[i].Equals(history[i]);
        if (restart)
        {
            _fed.Clear();
            _state.Reset(view);
            foreach (var cloud in _clouds)
                cloud.Reset();
        }
        for (var i = _fed.Count; i < history.Count; i++)
        {
            _fed.Add(history[i]);
            if (!_state.Lost)
                feed(history[i], new Random(unchecked(_seed * 1_000_003 + i * 7_919)));
        }
    }

    private void feed(TableEvent e, Random random)
    {
        var s = _state;
        if (e.trick != s.trick)
        {
            s.trick = e.trick;
            s.LedThisTrick = -1;
            s.Exchange = (-1, -1);
        }
        var mine = e.Seat != s.Seat;
        switch (e.Kind)
        {
            case TableEventKind.draw:
                var fromStock = s.Stock > 0;
                if (fromStock)
                    s.Stock--;
                if (!mine)
                {
                    if (fromStock)
                    {
                        s.Unnamed++;
                    }
                    else
                    {
                        foreach (var cloud in _clouds)
                            cloud.NameForAll(s.Turned);
                        s.KnownHeld |= CardBits.bit(s.Turned);
                    }
                }
                else if (e.card is { } c)
                {
                    var card = CardBits.Index(c);
                    s.Seen |= CardBits.bit(card);
                    // A card this side drew was never in the other hand.
                    if (fromStock)
                        foreach (var cloud in _clouds)
                            cloud.RuleOut(card, random);
                }
                else
                {
                    s.Lost = true;
                }
                break;
            case TableEventKind.exchange:
                if (e.card == null || e.Taken == null)
                {
                    s.Lost = true;
                    break;
                }
                // The card the other side gives is named with its play, which the exchange comes with.
                if (!mine)
                    s.Exchange = (CardBits.Index(e.card), CardBits.Index(e.Taken));
                else
                    s.Seen |= CardBits.Mask(e.card);
                s.Turned = CardBits.Index(e.card);
                break;
            case TableEventKind.play:
                if (e.card == null)
                {
                    s.Lost = true;
                    break;
                }
                var played = CardBits.Index(e.card);
                if (mine)
                {
                    if (e.Leader != s.Seat)
                        s.LedThisTrick = played;
                }
                else
                {
                    decide(played, e.Leader == s.Seat, random);
                }
                s.Gone |= CardBits.bit(played);
                s.Seen |= CardBits.bit(played);
                break;
        }
    }

    private void decide(int played, bool leads, Random random)
    {
        var s = _state;
        var led = leads ? -1 : s.LedThisTrick;
        if ((!leads && led < 0) || s.Decisions.Count == MaxDecisions)
        {
            s.Lost = true;
            return;
        }
        var (given, taken) = s.Exchange;
        var decision = new FilterState.Decision(played, led, leads && s.Stock > 0, given, taken, given >= 0 ? taken : s.Turned, s.Gone, s.Stock);
        s.Decisions.Add(decision);
        var weights = new (double before, double after)[_clouds.Length];
        for (var h = 0; h < _clouds.Length; h++)
            weights[h] = _clouds[h].Decide(decision, random);
        // The played and given cards are seen from now on, and the turned card taken is known to be held,
        // before any particle is moved.
        s.Unnamed = 0;
        if (given >= 0)
        {
            s.KnownHeld = (s.KnownHeld & ~CardBits.bit(given)) | CardBits.bit(taken);
            s.Seen |= CardBits.bit(given);
        }
        s.KnownHeld &= ~CardBits.bit(played);
        s.Seen |= CardBits.bit(played);
        for (var h = 0; h < _clouds.Length; h++)
            _clouds[h].Settle(weights[h].before, weights[h].after, random);
    }
}

/// <summary>What every model's particles share: the public course of the match as the filter has followed it.</summary>
internal sealed class FilterState
{
    public readonly List<Decision> Decisions = new(OpponentFilter.MaxDecisions);
    public int Seat;
    public int TrumpSuit = -1;
    public int Unnamed;
    public ulong Seen;
    public ulong Gone;
    public ulong KnownHeld;
    public int Turned;
    public int Stock;
    public int LedThisTrick;
    public int trick;
    public (int given, int taken) Exchange;
    public bool Lost;

    public void Reset(PlayerView view)
    {
        Decisions.Clear();
        Seat = 3 - view.Seat;
        TrumpSuit = view.TrumpSuit - 1;
        Unnamed = 0;
        KnownHeld = 0;
        Stock = CardBits.Count - 1;
        LedThisTrick = -1;
        trick = -1;
        Exchange = (-1, -1);
        Lost = false;
        Gone = 0;
        // The card first turned up: the one the first exchange took, or the one turned now.
        var first = view.Turned;
        foreach (var e in view.History)
            if (e.Kind == TableEventKind.exchange)
            {
                first = e.Taken ?? first;
                break;
            }
        Turned = CardBits.Index(first);
        Seen = CardBits.bit(Turned);
    }

    /// <summary>One decision of the other side: the card played, the card led to it (-1 for a lead), whether it
    /// could exchange, the exchange it made (-1 for none), the turned card it could take, the cards played before
    /// and the stock count.</summary>
    public readonly record struct Decision(int Played, int led, bool MayExchange, int Given, int Taken, int Turned, ulong Gone, int Stock);
}
