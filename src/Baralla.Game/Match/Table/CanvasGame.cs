using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Settings;
using Baralla.Widgets;

namespace Baralla.Match;

/// <summary>
/// The table against the CPU: the deck, the stock, the turned card that fixes trumps, both hands, the two
/// places of a trick, the won piles and the paid help, over the pieces every table shares (<see cref="CardTable"/>).
/// Everything runs as timed sequences on the main thread: the deal (CanvasGame.Deal.cs), the plays and the
/// exchange of the 7 (CanvasGame.Play.cs), the resolution and the end of the match (CanvasGame.Trick.cs), the
/// help (CanvasGame.Effects.cs) and the expert CPU (CanvasGame.Expert.cs).
/// </summary>
public sealed partial class CanvasGame : CardTable
{
    private static readonly RuntimeLocal<List<Card>> Won1 = new(() => []);
    private static readonly RuntimeLocal<List<Card>> Won2 = new(() => []);
    private static readonly RuntimeLocal<List<Card>?> PresetDeck = new(() => null);
    private static readonly RuntimeLocal<int> PresetLeader = new(() => 0);

    public Node? ultimaCartaJugador1;
    public Node? ultimaCartaJugador2;
    public int comencaRondaJugador;
    public CardMono? cartaDraggable;
    public int priceAjuda = 50;

    // Which trick is being played, and whether its opening card has been placed: the player may answer
    // before the CPU leads, and the resolution must never read an empty first place.
    private int _trick;
    private int _leadPlacedInTrick = -1;

    // Exchanges of the 7 whose swap has not happened yet; the draws that end a trick wait for them.
    private int _exchangesRunning;

    /// <summary>Cards won by the player in this match, the opening card of each trick first.</summary>
    public static List<Card> cartesGuanyadesJugador1
    {
        get => Won1.Value;
        set => Won1.Value = value;
    }

    /// <summary>Cards won by the CPU in this match.</summary>
    public static List<Card> cartesGuanyadesJugador2
    {
        get => Won2.Value;
        set => Won2.Value = value;
    }

    /// <summary>A known deal for the next table (a replay, a test): the deck in deck order, its first card
    /// the one turned up. Used once, instead of a shuffle.</summary>
    public static List<Card>? NextDeck
    {
        get => PresetDeck.Value;
        set => PresetDeck.Value = value;
    }

    /// <summary>Who leads the first trick of the next table (1 or 2); 0 draws it at random.</summary>
    public static int NextLeader
    {
        get => PresetLeader.Value;
        set => PresetLeader.Value = value;
    }

    /// <summary>Whether an exchange of the 7 is on its way.</summary>
    public override bool IsExchanging => _exchangesRunning > 0;

    /// <summary>Whether the opening card of the trick being played has been put down.</summary>
    public override bool LeadIsDown => _leadPlacedInTrick == _trick;

    public override int TrickLeader => comencaRondaJugador;

    public override List<Card> WonCards(int player) => player == 1 ? cartesGuanyadesJugador1 : cartesGuanyadesJugador2;

    public override string PlayerName(int player) => player == 1 ? GamePref.getUsername() : Idioma.getText("cpu_name");

    protected override void Start() => setUp();

    protected override void OnDisable() => Util.screenOff();

    private void setUp()
    {
        cartesBaralla = [];
        cartesGuanyadesJugador1 = [];
        cartesGuanyadesJugador2 = [];
        if (textUsername != null)
            textUsername.Text = GamePref.getUsername();
        var resume = NextResume;
        NextResume = null;
        // Only three or four cards make a hand; anything else stored is taken as the usual three.
        nCartesJugador = resume?.HandSize ?? (GamePref.getNCartes() == 4 ? 4 : 3);
        if (nCartesJugador == 3)
        {
            ultimaCartaJugador1?.SetActive(false);
            ultimaCartaJugador2?.SetActive(false);
        }
        deshabilitarCartes();
        setUpLevel(resume?.Level);
        MatchStatistics.CurrentBucket = MatchStatistics.Bucket((int)Level, nCartesJugador);
        MoveAdvice.of(this)?.MatchStarted();
        Pace = new AnimationPace(PlayOptions.GetAnimationSpeed());
        Util.screenOn();
        if (resume != null)
        {
            StartCoroutine(resumeMatch(resume));
            return;
        }
        comencaRondaJugador = NextLeader is 1 or 2 ? NextLeader : Runtime.Random.Next(1, 3);
        NextLeader = 0;
        inicialitzarBaralla();
        State = MatchState.Deal(cartesBaralla, nCartesJugador, comencaRondaJugador);
        // A new deal replaces whatever match waited.
        SavedMatch.Clear();
        keepMatch(cartesBaralla.ToArray(), comencaRondaJugador);
        StartCoroutine(prepararTaulerIJugar());
    }

    /// <summary>Builds and shuffles the deck.</summary>
    public void inicialitzarBaralla()
    {
        if (NextDeck is { } preset)
        {
            cartesBaralla.AddRange(preset);
            NextDeck = null;
            return;
        }
        Deck.inicialitzarBaralla(cartesBaralla, nCartesPal, StringUtil.rnd);
    }

    /// <summary>Cards the stock shows, the one the player may be holding in a drag included.</summary>
    public override int StockShown
    {
        get
        {
            if (piloBaralla == null || !StockLaid)
                return 0;
            var n = StockPieces;
            if (cartaDraggable != null && !cartaDraggable.Node.IsBeingDestroyed && cartaDraggable.Node.Parent != piloBaralla
                && cartaDraggable.GetComponent<DraggablePilo>() is { IsDragging: true })
                n++;
            return n;
        }
    }

    public override void ExchangedByDrop(CardMono hand, Card gave, Card took)
    {
        State!.Exchange(1, maJugador1.IndexOf(hand));
        Observer?.CardsExchanged(1, gave, took);
    }
}
