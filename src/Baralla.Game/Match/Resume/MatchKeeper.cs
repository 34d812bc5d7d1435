using Baralla.Engine;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// Keeps the match of the table against the CPU in the store as it goes: after each card played, each
/// exchange and each trick collected and drawn for, the whole match is saved again, so closing the window or
/// a kill loses at most the card in flight. It saves only where a match can go on from (a lead, an answer,
/// a complete trick), never mid-draw, and never once the match is over: its result clears the save.
/// </summary>
public sealed class MatchKeeper : Component
{
    public CanvasGame? Table;

    /// <summary>The deck and first leader of the match being kept.</summary>
    public IReadOnlyList<Card>? Deck;
    public int Leader;

    /// <summary>Saves made so far (tests count them).</summary>
    public int Saves { get; private set; }

    private (int moves, int won, int stock) _saved = (-1, -1, -1);

    // The save being written, for the deck and leader it was made for.
    private SavedMatch.Line? _line;
    private (IReadOnlyList<Card>? deck, int leader, CpuLevel level) _lineFor;

    // Due only when the match has moved to a place worth saving: a run without a window skips the rest.
    protected override double NextDueTime => due(out _) ? double.NegativeInfinity : double.PositiveInfinity;

    protected override void Update() => Keep();

    /// <summary>Saves the match when it has moved since the last save and stands where it can go on from.</summary>
    public void Keep()
    {
        if (!due(out var at))
            return;
        _saved = at;
        var level = Table!.Level;
        if (_line == null || _lineFor != (Deck, Leader, level))
        {
            _line = new SavedMatch.Line(Deck!, Leader, level);
            _lineFor = (Deck, Leader, level);
        }
        PreferenceStore.Current.SetString(SavedMatch.KEY, _line.Of(Table.State!));
        Saves++;
    }

    private bool due(out (int moves, int won, int stock) at)
    {
        at = default;
        if (Table?.State is not { } state || Deck == null)
            return false;
        if (state.Phase is not (MatchPhase.Lead or MatchPhase.Answer or MatchPhase.Complete))
            return false;
        at = (state.History.Count, state.Won(1).Count + state.Won(2).Count, state.StockCount);
        return at != _saved;
    }
}
