namespace Baralla.Rules;

/// <summary>
/// The particles of one model of the opponent. Each particle is one guess of the cards the other side held
/// at each of its decisions. A card it drew face down stays unnamed until the side next plays, when the
/// guess is completed from the cards unseen at that moment (and must include the card played); the model
/// then weighs the play. When the weight gathers on few particles they are drawn again, and each redrawn
/// guess may have one of its unplayed cards moved to another that explains the history as well (a
/// Metropolis step over the decisions the card was held in), so the guesses stay as varied as the history
/// allows. The evidence
/// is the running product of the mean weight each play and each card seen elsewhere left.
/// </summary>
internal sealed class ParticleCloud
{
    private readonly FilterState _state;
    private readonly bool _byRules;
    private readonly double _noise;
    private readonly int _particles;
    private readonly ulong[] _held;
    private readonly ulong[] _hands;
    private readonly double[] _likelihoods;
    private readonly double[] _w;
    private readonly ulong[] _scratchHeld;
    private readonly ulong[] _scratchHands;
    private readonly double[] _scratchLikelihoods;

    public ParticleCloud(FilterState state, bool byRules, double noise, int particles)
    {
        _state = state;
        _byRules = byRules;
        _noise = noise;
        _particles = particles;
        _held = new ulong[particles];
        _hands = new ulong[particles * OpponentFilter.MaxDecisions];
        _likelihoods = new double[particles * OpponentFilter.MaxDecisions];
        _w = new double[particles];
        _scratchHeld = new ulong[particles];
        _scratchHands = new ulong[particles * OpponentFilter.MaxDecisions];
        _scratchLikelihoods = new double[particles * OpponentFilter.MaxDecisions];
    }

    public int Particles => _particles;

    /// <summary>The log of the chance this model gives everything seen of the other side so far.</summary>
    public double LogEvidence { get; private set; }

    /// <summary>True once no particle is left: the model cannot have made the plays seen.</summary>
    public bool Empty { get; private set; }

    /// <summary>Whether the model's rule is the normal rules, and the chance it plays any card instead.</summary>
    public bool ByRules => _byRules;

    public double Noise => _noise;

    /// <summary>The cards particle <paramref name="i"/> names in the other hand now.</summary>
    public ulong Held(int i) => _held[i];

    public double Weight(int i) => _w[i];

    public void Reset()
    {
        Array.Clear(_held);
        Array.Fill(_w, 1.0);
        LogEvidence = 0;
        Empty = false;
    }

    public void NameForAll(int card)
    {
        for (var i = 0; i < _particles; i++)
            _held[i] |= CardBits.bit(card);
    }

    public void RuleOut(int card, Random random)
    {
        if (Empty)
            return;
        var bit = CardBits.bit(card);
        double before = 0, after = 0;
        for (var i = 0; i < _particles; i++)
        {
            before += _w[i];
            if ((_held[i] & bit) != 0)
                _w[i] = 0;
            after += _w[i];
        }
        Settle(before, after, random);
    }

    // The other side played: every particle names its face-down cards (the played card, and the card given
    // in an exchange, among them), the model weighs the play, and the card leaves the guess. The weights
    // settle (see settle) once the shared state has taken the play in.
    public (double before, double after) Decide(in FilterState.Decision d, Random random)
    {
        if (Empty)
            return (1, 1);
        var j = _state.Decisions.Count - 1;
        var unnamed = _state.Unnamed;
        var unseen = CardBits.All & ~_state.Seen;
        Span<int> pool = stackalloc int[CardBits.Count];
        double before = 0, after = 0;
        for (var i = 0; i < _particles; i++)
        {
            if (_w[i] <= 0)
                continue;
            before += _w[i];
            var held = _held[i];
            // At the player's seat the card taken in an exchange may be played at once: it was never face down.
            var playsTaken = d.Given >= 0 && d.Played == d.Taken;
            var required = ((playsTaken ? 0 : CardBits.bit(d.Played)) | (d.Given >= 0 ? CardBits.bit(d.Given) : 0)) & ~held;
            var free = unseen & ~held;
            var n = CardBits.CountOf(free);
            var need = CardBits.CountOf(required);
            if (need > unnamed || (required & ~free) != 0 || n < unnamed)
            {
                _w[i] = 0;
                continue;
            }
            // The chance that the unnamed cards, drawn from the free ones, include those required.
            var physical = 1.0;
            for (var k = 0; k < need; k++)
                physical *= (double)(unnamed - k) / (n - k);
            held |= required;
            var count = 0;
            for (var m = free & ~required; m != 0; m &= m - 1)
                pool[count++] = CardBits.Lowest(m);
            for (var k = need; k < unnamed; k++)
            {
                var at = random.Next(count);
                held |= CardBits.bit(pool[at]);
                pool[at] = pool[--count];
            }
            _hands[i * OpponentFilter.MaxDecisions + j] = held;
            var l = Likelihood(d, held);
            _likelihoods[i * OpponentFilter.MaxDecisions + j] = l;
            _w[i] *= physical * l;
            after += _w[i];
            if (d.Given >= 0)
                held = (held & ~CardBits.bit(d.Given)) | CardBits.bit(d.Taken);
            held &= ~CardBits.bit(d.Played);
            _held[i] = held;
        }
        return (before, after);
    }

    /// <summary>Takes in what an event left of the weight, and draws the particles again when it sits on too few.</summary>
    public void Settle(double before, double after, Random random)
    {
        if (Empty)
            return;
        if (after <= 0 || before <= 0)
        {
            Empty = true;
            LogEvidence = double.NegativeInfinity;
            return;
        }
        LogEvidence += Math.Log(after / before);
        resampleIfThin(random);
    }

    /// <summary>The chance the model gives <paramref name="d"/> made from <paramref name="held"/>.</summary>
    public double Likelihood(in FilterState.Decision d, ulong held)
    {
        var trumpSuit = _state.TrumpSuit;
        var seven = trumpSuit * 12 + 6;
        var choice = held;
        var l = 1.0;
        if (d.MayExchange)
        {
            var could = ((held & CardBits.bit(seven)) != 0 && CardBits.Rank(d.Turned) > 7)
                || ((held & CardBits.bit(trumpSuit * 12 + 1)) != 0 && d.Turned == seven);
            // The rules give the 7 whenever they may, and a strong player is taken to do the same.
            if (could)
                l = (NormalChoice.Exchanges(held, d.Turned, trumpSuit) == (d.Given >= 0) ? 1 - _noise : 0) + _noise / 2;
            if (d.Given >= 0)
                // At the CPU's seat the card taken waits for the next trick; at the player's it is in hand.
                choice = _state.Seat == 2 ? held & ~CardBits.bit(d.Given) : (held & ~CardBits.bit(d.Given)) | CardBits.bit(d.Taken);
            else if (_state.Seat == 1 && CardBits.Rank(d.Turned) > 7)
                // At the player's seat, leading the 7 of trumps then would be the exchange.
                choice = held & ~CardBits.bit(seven);
        }
        if ((choice & CardBits.bit(d.Played)) == 0)
            return 0;
        var any = 1.0 / CardBits.CountOf(choice);
        if (_noise >= 1)
            return l * any;
        double byModel;
        if (_byRules)
        {
            var chosen = NormalChoice.Choices(choice, d.led, trumpSuit);
            byModel = (chosen & CardBits.bit(d.Played)) != 0 ? 1.0 / CardBits.CountOf(chosen) : 0;
        }
        else
        {
            byModel = StrongModel.Chance(d.Played, choice, d.led, trumpSuit, d.Gone, d.Stock);
        }
        return l * ((1 - _noise) * byModel + _noise * any);
    }

    // Systematic resampling once the weight sits on too few particles, then a move for each redrawn guess.
    private void resampleIfThin(Random random)
    {
        var total = 0.0;
        var squares = 0.0;
        foreach (var x in _w)
        {
            total += x;
            squares += x * x;
        }
        if (total * total / squares > _particles / 2.0)
            return;
        var stride = total / _particles;
        var at = random.NextDouble() * stride;
        var sum = _w[0];
        var j = 0;
        var n = _state.Decisions.Count;
        for (var i = 0; i < _particles; i++, at += stride)
        {
            while (sum < at && j < _particles - 1)
                sum += _w[++j];
            _scratchHeld[i] = _held[j];
            Array.Copy(_hands, j * OpponentFilter.MaxDecisions, _scratchHands, i * OpponentFilter.MaxDecisions, n);
            Array.Copy(_likelihoods, j * OpponentFilter.MaxDecisions, _scratchLikelihoods, i * OpponentFilter.MaxDecisions, n);
        }
        Array.Copy(_scratchHeld, _held, _particles);
        Array.Copy(_scratchHands, _hands, _hands.Length);
        Array.Copy(_scratchLikelihoods, _likelihoods, _likelihoods.Length);
        Array.Fill(_w, 1.0);
        for (var i = 0; i < _particles; i++)
            move(i, random);
    }

    // One card the guess holds unplayed and unseen, drawn at random, may move to another unseen card: taken
    // with the Metropolis chance of the ratio of how well the two explain the decisions it was held in.
    // Without a model every guess explains them alike, and the move is always taken.
    private void move(int i, Random random)
    {
        var hidden = _held[i] & ~_state.KnownHeld;
        var free = CardBits.All & ~_state.Seen & ~_held[i];
        if (hidden == 0 || free == 0)
            return;
        var x = nth(hidden, random.Next(CardBits.CountOf(hidden)));
        var y = nth(free, random.Next(CardBits.CountOf(free)));
        var swap = CardBits.bit(x) | CardBits.bit(y);
        var n = _state.Decisions.Count;
        var row = i * OpponentFilter.MaxDecisions;
        Span<double> moved = stackalloc double[n];
        var ratio = 1.0;
        for (var j = 0; j < n && ratio > 0; j++)
        {
            var hand = _hands[row + j];
            if ((hand & CardBits.bit(x)) == 0 || _noise >= 1)
                continue;
            moved[j] = Likelihood(_state.Decisions[j], hand ^ swap);
            var was = _likelihoods[row + j];
            ratio *= was > 0 ? moved[j] / was : 0;
        }
        if (ratio <= 0 || (ratio < 1 && random.NextDouble() >= ratio))
            return;
        for (var j = 0; j < n; j++)
            if ((_hands[row + j] & CardBits.bit(x)) != 0)
            {
                _hands[row + j] ^= swap;
                if (_noise < 1)
                    _likelihoods[row + j] = moved[j];
            }
        _held[i] ^= swap;
    }

    private static int nth(ulong cards, int n)
    {
        for (var s = 0; s < n; s++)
            cards &= cards - 1;
        return CardBits.Lowest(cards);
    }
}
