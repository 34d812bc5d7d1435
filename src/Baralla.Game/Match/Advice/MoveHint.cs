using System.Collections;
using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// The free hint of the table against the CPU, when the settings switch it on: on the Hint button or the T
/// key, during the player's turn, the expert works out the move it would make from the player's own view
/// (nothing the player cannot see), a few worlds a frame as the CPU thinks, then lifts that card as the
/// keyboard's choice (Enter plays it) and says in a toast why, when a reason applies: it wins the trick,
/// keeps the trump, saves points, or gives the 7 (or the 2) for the turned card.
/// </summary>
public sealed class MoveHint : Component
{
    public const string Caption = "hint";
    public const string WinsTheTrick = "hint_wins";
    public const string KeepsTheTrump = "hint_trump";
    public const string SavesPoints = "hint_saves";
    public const string Exchanges = "hint_exchange";

    public const float Seconds = 2.5f;

    private static readonly RuntimeLocal<Random?> RunHintRandom = new(() => null);

    public CanvasGame? Table;
    public Button? button;

    /// <summary>Worlds the hint weighs, as many as the CPU's expert.</summary>
    public int Samples = ExpertPlayer.DefaultSamples;

    private ExpertPlayer? _expert;
    private ExpertThinking? _thinking;
    private bool _on;

    /// <summary>The hint's generator for this run; by default one seeded from the run's seed.</summary>
    public static Random? HintRandom
    {
        get => RunHintRandom.Value;
        set => RunHintRandom.Value = value;
    }

    /// <summary>The last hint given: the move, and the reason's tag (null when none applied).</summary>
    public ExpertMove? LastHint { get; private set; }

    public string? LastReason { get; private set; }

    /// <summary>Hints given in this table's life.</summary>
    public int Given { get; private set; }

    /// <summary>True while a hint is being worked out.</summary>
    public bool Thinking => _thinking != null;

    protected override void OnCreate()
    {
        Table ??= Node.GetComponent<CanvasGame>();
        _on = PlayOptions.IsHint();
        button?.Node.SetActive(false);
    }

    /// <summary>The player's turn began: the button shows when the hint is on.</summary>
    public void TurnStarted() => button?.Node.SetActive(_on);

    /// <summary>The player's turn is over: the button goes, and a hint still being worked out is dropped.</summary>
    public void TurnEnded()
    {
        button?.Node.SetActive(false);
        _thinking = null;
    }

    /// <summary>Starts working out a hint, when the hint is on and the player is to play.</summary>
    public void Request()
    {
        if (!_on || _thinking != null || Table?.State is not { ToPlay: 1 } state || !playersTurn())
            return;
        try
        {
            HintRandom ??= Runtime.Seed is { } seed ? new Random(seed ^ 0x417E) : new Random();
            _expert ??= new ExpertPlayer(HintRandom, Samples);
            var leads = state.Leader == 1;
            var view = Table.ViewFor(1, mayExchange: leads && !exchangedThisTrick(state));
            var thinking = _expert.Begin(view);
            _thinking = thinking;
            StartCoroutine(thinkInFrames(thinking, view));
        }
        catch (Exception e)
        {
            _thinking = null;
            Logs.exception(e, this);
        }
    }

    private IEnumerator thinkInFrames(ExpertThinking thinking, PlayerView view)
    {
        // As the CPU thinks: a tenth of the most worlds a decision may take in each frame.
        var perFrame = Math.Max(1, _expert!.MaxSamples / 10);
        while (thinking == _thinking && !thinking.Step(perFrame))
            yield return null;
        if (thinking != _thinking)
            yield break;
        _thinking = null;
        show(view, thinking.Result);
    }

    private void show(PlayerView view, ExpertMove move)
    {
        var card = move.Exchange ?? move.card;
        var position = Table!.maJugador1.Find(p => CardTable.IsClickable(p) && p.card.Equals(card));
        if (position == null)
            return;
        LastHint = move;
        LastReason = Reason(view, move);
        Given++;
        Node.GetComponent<KeyboardPlay>()?.Choose(position);
        if (LastReason != null)
            Util.showToast(this, Idioma.getText(LastReason), Seconds);
    }

    private bool playersTurn() => Table!.maJugador1.Exists(p => CardTable.IsClickable(p) && !p.card.IsEmpty);

    private static bool exchangedThisTrick(MatchState state)
    {
        for (var i = state.History.Count - 1; i >= 0; i--)
        {
            var e = state.History[i];
            if (e.Trick != state.Trick)
                break;
            if (e.Kind == MatchEventKind.Exchange && e.Seat == 1)
                return true;
        }
        return false;
    }

    /// <summary>Why <paramref name="move"/> is good from <paramref name="view"/>, as a tag; null when no short
    /// reason fits. Answering: it takes the trick; or it keeps back a trump that would have taken it; or it
    /// gives away a card worth less than the others. Leading: it keeps the trumps back; or it risks a card
    /// worth nothing while the hand holds counting cards.</summary>
    public static string? Reason(PlayerView view, ExpertMove move)
    {
        if (move.Exchange != null)
            return Exchanges;
        var card = move.card;
        var trump = view.TrumpSuit;
        var others = view.hand.Where(c => !c.Equals(card)).ToList();
        var holdsTrumps = others.Any(c => c.pal == trump);
        var keepsPoints = others.Any(c => c.getValor() > card.getValor());
        if (view.led is { } led)
        {
            if (Puntuacio.quiGuanya(led, card, trump, 1) == 2)
                return WinsTheTrick;
            if (card.pal != trump && others.Any(c => c.pal == trump && Puntuacio.quiGuanya(led, c, trump, 1) == 2))
                return KeepsTheTrump;
            return keepsPoints ? SavesPoints : null;
        }
        if (card.pal != trump && holdsTrumps)
            return KeepsTheTrump;
        return card.getValor() == 0 && keepsPoints ? SavesPoints : null;
    }
}
