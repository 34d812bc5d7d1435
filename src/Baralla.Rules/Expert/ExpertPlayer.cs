namespace Baralla.Rules;

/// <summary>
/// The expert CPU. It sees only a <see cref="PlayerView"/>: it counts the cards gone, deals the unseen ones
/// at random into many imagined worlds, plays each of its candidate moves out in every world and keeps the
/// move that does best over all of them. Near the end of the stock, and once it is empty (when every card
/// is known), each world is solved exactly. The budget is a number of worlds per move, not a time, so one
/// seed always gives the same moves; a decision can be spread over several frames (<see cref="begin"/>).
/// </summary>
public sealed class ExpertPlayer
{
    public const int DefaultSamples = 1000;

    private readonly Random _random;
    private readonly ExactSearch _search = new();
    private readonly byte[] _stock = new byte[CardBits.Count];
    private ExpertThinking? _current;

    public ExpertPlayer(Random random, int samples = DefaultSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        _random = random;
        this.samples = samples;
    }

    /// <summary>Imagined worlds per move.</summary>
    public int samples { get; }

    /// <summary>From this many stock cards down, worlds are searched exactly rather than played out; null
    /// chooses by hand size, as the four-card game's trees grow much faster.</summary>
    public int? exactFromStock { get; init; }

    /// <summary>Points that a won match is worth on top of its margin, when moves are compared.</summary>
    public int winBonus { get; init; } = 40;

    /// <summary>Decides at once.</summary>
    public ExpertMove choose(PlayerView view)
    {
        var thinking = begin(view);
        thinking.step(int.MaxValue);
        return thinking.result;
    }

    /// <summary>Starts a decision that <see cref="ExpertThinking.step"/> carries on a few worlds at a time.
    /// Starting another one abandons this one.</summary>
    public ExpertThinking begin(PlayerView view)
    {
        var deal = new Deal(view);
        // While the stock lasts, the hand is full; with four cards, only the last draw is searched exactly.
        var exactFrom = exactFromStock ?? (view.hand.Count > 3 ? 1 : 3);
        _current = new ExpertThinking(this, deal, exactFrom);
        return _current;
    }

    internal void checkCurrent(ExpertThinking thinking)
    {
        if (thinking != _current)
            throw new InvalidOperationException("This decision was abandoned when the expert started another.");
    }

    internal Random random => _random;

    internal ExactSearch search => _search;

    internal byte[] stock => _stock;

    internal int utility(int points) =>
        points - 60 + (points > 60 ? winBonus : points < 60 ? -winBonus : 0);
}
