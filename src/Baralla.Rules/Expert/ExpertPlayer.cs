namespace Baralla.Rules;

/// <summary>
/// The expert CPU. It sees only a <see cref="PlayerView"/>: it counts the cards gone, reads the public
/// history for what the other hand is likely to hold and for how the other side plays
/// (<see cref="OpponentFilter"/>), deals the unseen cards into many imagined worlds in proportion to that
/// reading, plays each of its candidate moves out in every world and keeps the move that does best over
/// all of them; a playout that reaches the empty stock ends by exact search, and a decision whose best
/// moves are too close to tell apart weighs more worlds for those (<see cref="MaxSamples"/>). Three stock
/// cards before the end (one with four-card hands), and once the stock is empty, each world is solved exactly; where the reading says the other side follows the normal rules, it is
/// expected to play them there rather than its best. The budget is a number of worlds per move, not a
/// time, so one seed always gives the same moves; a decision can be spread over several frames
/// (<see cref="Begin"/>).
/// </summary>
public sealed class ExpertPlayer
{
    public const int DefaultSamples = 1000;

    private readonly Random _random;
    private readonly ExactSearch _search = new();
    private readonly byte[] _stock = new byte[CardBits.Count];
    private ExpertThinking? _current;
    private OpponentFilter? _filter;

    public ExpertPlayer(Random random, int samples = DefaultSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        _random = random;
        this.Samples = samples;
    }

    /// <summary>Imagined worlds per move.</summary>
    public int Samples { get; }

    /// <summary>From this many stock cards down, worlds are searched exactly rather than played out; null
    /// chooses by hand size, as the four-card game's trees grow much faster.</summary>
    public int? ExactFromStock { get; init; }

    /// <summary>Points that a won match is worth on top of its margin, when moves are compared.</summary>
    public int WinBonus { get; init; } = 40;

    /// <summary>Whether the public history is read for what the other hand holds and how the other side plays.
    /// Without it the expert decides from the cards alone, as it first did.</summary>
    public bool ReadsOpponent { get; init; } = true;

    /// <summary>Guesses of the other hand the reading keeps for each model of the opponent.</summary>
    public int Particles { get; init; } = 600;

    /// <summary>Whether worlds in which the reading says the other side follows the normal rules have it play
    /// them, in the playouts and in the exact search, instead of the rule of thumb and its best reply.</summary>
    public bool ModelsOpponent { get; init; } = true;

    /// <summary>Whether a playout that reaches the empty stock solves the last tricks exactly rather than
    /// playing them by rule of thumb.</summary>
    public bool ExactPlayoutEnds { get; init; } = true;

    /// <summary>Worlds a close decision may take in all (four times <see cref="Samples"/> unless set): while
    /// worlds are played out and the two best moves are too close to tell apart, another
    /// <see cref="Samples"/> worlds are weighed, up to this many. Never fewer than <see cref="Samples"/>.</summary>
    public int MaxSamples
    {
        get => Math.Max(_maxSamples ?? 4 * Samples, Samples);
        init => _maxSamples = value;
    }

    private int? _maxSamples;

    /// <summary>How many standard errors apart the two best moves must be for a close decision to stop.</summary>
    public double Closeness { get; init; } = 2;

    /// <summary>The reading of the history so far; null until the first decision or without reading.</summary>
    internal OpponentFilter? Filter => _filter;

    /// <summary>Decides at once.</summary>
    public ExpertMove Choose(PlayerView view)
    {
        var thinking = Begin(view);
        thinking.Step(int.MaxValue);
        return thinking.Result;
    }

    /// <summary>Starts a decision that <see cref="ExpertThinking.Step"/> carries on a few worlds at a time.
    /// Starting another one abandons this one.</summary>
    public ExpertThinking Begin(PlayerView view)
    {
        var deal = new Deal(view);
        // While the stock lasts, the hand is full; with four cards, only the last draw is searched exactly.
        var exactFrom = ExactFromStock ?? (view.hand.Count > 3 ? 1 : 3);
        OpponentPosterior? reading = null;
        if (ReadsOpponent)
        {
            _filter ??= new OpponentFilter(_random.Next(), Particles);
            _filter.Follow(view);
            reading = OpponentPosterior.of(_filter, deal);
        }
        _current = new ExpertThinking(this, deal, exactFrom, reading);
        return _current;
    }

    internal void CheckCurrent(ExpertThinking thinking)
    {
        if (thinking != _current)
            throw new InvalidOperationException("This decision was abandoned when the expert started another.");
    }

    internal Random Random => _random;

    internal ExactSearch Search => _search;

    internal byte[] Stock => _stock;

    /// <summary>Each weighed world's utility of each candidate, kept for telling close moves apart.</summary>
    internal double[] Utilities(int size)
    {
        if (_utilities.Length < size)
            Array.Resize(ref _utilities, Math.Max(size, _utilities.Length * 2));
        return _utilities;
    }

    private double[] _utilities = [];

    internal int Utility(int points) =>
        points - 60 + (points > 60 ? WinBonus : points < 60 ? -WinBonus : 0);
}
