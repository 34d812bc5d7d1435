using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Match;

/// <summary>
/// What the two tables share, against the CPU (<see cref="CanvasGame"/>) and online (the online table): the
/// match itself (<see cref="State"/>, which decides everything the rules decide), the pieces on the felt that
/// show it, the stock and the draws (CardTable.Stock.cs), card flights, sounds and points labels
/// (CardTable.Effects.cs), collecting a trick (CardTable.Trick.cs) and what each seat sees (CardTable.Views.cs).
/// Each table runs its own flow over these; the input pieces, the keyboard, the narration and the autoplay
/// bot work on either through this class.
/// </summary>
public abstract partial class CardTable : Component, ICardTable
{
    public const float SECONDS_WAIT_SHORTTRIPLE = 0.00001f;
    public const float SECONDS_WAIT_SHORT = 0.05f;
    public const float SECONDS_WAIT_MEDIUM = 0.2f;
    public const float SECONDS_WAIT_LONG = 0.5f;
    public const float SECONDS_WAIT_LONGTRIPLE = 1.0f;

    /// <summary>The name of the turn mark's animation.</summary>
    public const string TurnClip = "Turn";

    private static readonly RuntimeLocal<IMatchObserver?> CurrentObserver = new(() => null);

    public AudioSource? audioSource;
    public AudioClip? flipCard;
    public AudioClip? soPunts;

    /// <summary>The face sets and backs, and which image shows which card.</summary>
    public CardFaces Faces = new();

    public Node? piloBarallaSombra;
    public Node? cartaTrumfoSombra;

    /// <summary>The card template: a card piece with its image, flight and flips.</summary>
    public Node? CardTemplate;

    /// <summary>The three points labels: small (up to 9), medium (10 to 19) and large (20 and more).</summary>
    public Node? PointsLabelSmall;
    public Node? PointsLabelMedium;
    public Node? PointsLabelLarge;

    /// <summary>The layers over the table: flying cards, then points labels, then a card being dragged.</summary>
    public const string FlightLayerName = "Flights";
    public const string PointsLayerName = "Points";
    public const string DragLayerName = "Held";

    public Node? FlightLayer;
    public Node? PointsLayer;

    public Node? piloBaralla;
    public Node? piloGuanyadesJugador1;
    public Node? piloGuanyadesJugador2;
    public CardMono? cartaTrumfo;
    public CardMono? carta1Tirada;
    public CardMono? carta2Tirada;
    public List<CardMono> maJugador1 = [];
    public List<CardMono> maJugador2 = [];
    public Label? textUsername;
    public NodeAnimator? animJugador1;

    /// <summary>The paid look at the other hand; only the table against the CPU has one.</summary>
    public Button? buttonShowCards;

    public List<Card> cartesBaralla = [];
    public int nCartesPal = 12;
    public int nCartesJugador = 3;
    public float desplacamentCartesPilo = 0.25f;

    /// <summary>Says the match aloud when speech is on.</summary>
    public MatchNarrator? Narrator;

    /// <summary>The two cards of the trick collected last, shown on request.</summary>
    public LastTrickView? LastTrickView;

    /// <summary>Each side's points so far beside its won pile, when the player wants them.</summary>
    public RunningScore? RunningScore;

    /// <summary>The trick collected last; none before the first.</summary>
    public LastTrick? LastTrick { get; protected set; }

    /// <summary>How fast this match moves: its waits, flights and turns (read from the settings at set-up).</summary>
    public AnimationPace Pace = AnimationPace.Normal;

    /// <summary>Who follows the matches of this game, on either table (a transcript, the autoplay bot).</summary>
    public static IMatchObserver? Observer
    {
        get => CurrentObserver.Value;
        set => CurrentObserver.Value = value;
    }

    /// <summary>Where a dragged card goes so that it draws above everything on the table: the table's top
    /// layer, or the table itself ("CanvasGame", the name of every table's element) when it has none.</summary>
    public static Node? HeldLayer(Scene scene)
    {
        var table = scene.Find("CanvasGame", includeInactive: true);
        return table?.Find(DragLayerName) ?? table;
    }

    /// <summary>Who leads the trick being played: 1 the player of this device, 2 the other side.</summary>
    public abstract int TrickLeader { get; }

    /// <summary>Whether the opening card of the trick being played has been put down.</summary>
    public abstract bool LeadIsDown { get; }

    /// <summary>Whether an exchange of the 7 is on its way and its cards have not changed places yet.</summary>
    public abstract bool IsExchanging { get; }

    /// <summary>Tricks started so far in this match.</summary>
    public abstract int TrickNumber { get; }

    /// <summary>The match by the rules: what the pieces show, and what every rule of the table asks. Null
    /// until the deck is dealt.</summary>
    public MatchState? State { get; protected set; }

    /// <summary>The cards <paramref name="player"/> has won in this match.</summary>
    public abstract List<Card> WonCards(int player);

    /// <summary>The name shown for <paramref name="player"/>: 1 the player of this device.</summary>
    public abstract string PlayerName(int player);

    /// <summary>The exchange key: true when the card at <paramref name="position"/> was exchanged for the turned card.</summary>
    public abstract bool ExchangeByKey(CardMono position);

    /// <summary>Whether a tap on the 7 of trumps exchanges it (against the CPU) rather than plays it (online).</summary>
    public virtual bool ExchangesByTap => true;

    public List<Sprite> spriteCartes => Faces.spriteCartes;
    public List<Sprite> spriteCartesPocker => Faces.spriteCartesPocker;
    public Sprite? spriteBack => Faces.spriteBack;
    public Sprite? spriteBack2 => Faces.spriteBack2;

    /// <summary>The drop zone of the turned card.</summary>
    public DropZoneTrunfo? DropZoneTrunfo => cartaTrumfo?.GetComponent<DropZoneTrunfo>();

    public int TrumpSuit => State?.TrumpSuit ?? 0;

    public Sprite getSprite(CardMono c) => Faces.getSprite(c);

    public Sprite? getSpriteBack() => Faces.getSpriteBack();

    /// <summary>A position counts for the CPU while it is shown and enabled.</summary>
    public static bool IsLive(CardMono position) => position.Node.ActiveInTree && position.Enabled;

    /// <summary>The normal CPU's card among the live positions of <paramref name="hand"/>, answering
    /// <paramref name="led"/> (null when it leads), leaving out <paramref name="given"/>, the card it gives for
    /// the turned card first.</summary>
    public static CardMono NormalChoice(List<CardMono> hand, int trumpSuit, CardMono? led, CardMono? given = null)
    {
        var positions = new Card?[hand.Count];
        for (var i = 0; i < hand.Count; i++)
            positions[i] = IsLive(hand[i]) && hand[i] != given ? hand[i].card : null;
        return hand[CPUPensa.triarQuinaCartaTirar(positions, trumpSuit, led?.card, false)];
    }

    /// <summary>Whether the player may play the card of this hand position now.</summary>
    public static bool IsClickable(CardMono position) => position.GetComponent<Button>() is { Interactable: true };

    protected static void SetClickable(CardMono position, bool value)
    {
        var button = position.GetComponent<Button>();
        if (button != null)
            button.Interactable = value;
    }

    /// <summary>Whether a player opening now may give the 7 of trumps for the turned card.</summary>
    public bool ExchangeAllowed() => State is { StockCount: > 0 } state && ExchangeRule.SevenTakes(state.Turned);

    public bool IsSevenOfTrumps(Card c) => ExchangeRule.IsSevenOfTrumps(c, TrumpSuit);

    /// <summary>Whether the player may give <paramref name="hand"/> for the turned card now.</summary>
    public bool MayExchange(Card hand) => State != null && State.MayExchange(1, hand);

    public abstract void ExchangedByDrop(CardMono hand, Card gave, Card took);

    /// <summary>While set, the match's waits last no time (a table catching up with a match already played).</summary>
    protected bool Hurried { get; set; }

    /// <summary>A wait of the match at its pace.</summary>
    protected WaitForSeconds Paced(float seconds) => new(Hurried ? 0 : seconds * Pace.WaitScale);
}
