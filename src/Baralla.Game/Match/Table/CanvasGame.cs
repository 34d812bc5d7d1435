using Baralla.Engine;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Shell;

namespace Baralla.Match;

/// <summary>
/// The table against the CPU: the deck, the stock, the turned card that fixes trumps, both hands, the two
/// places of a trick, the won piles and the paid help. Everything runs as timed sequences on the main
/// thread: the deal (CanvasGame.Deal.cs), the plays and the exchange of the 7 (CanvasGame.Play.cs), the
/// resolution and the end of the match (CanvasGame.Trick.cs), flights, sounds and the help (CanvasGame.Effects.cs).
/// </summary>
public sealed partial class CanvasGame : Component, ICardTable
{
    public const float SECONDS_WAIT_SHORTTRIPLE = 0.00001f;
    public const float SECONDS_WAIT_SHORT = 0.05f;
    public const float SECONDS_WAIT_MEDIUM = 0.2f;
    public const float SECONDS_WAIT_LONG = 0.5f;
    public const float SECONDS_WAIT_LONGTRIPLE = 1.0f;

    private static readonly RuntimeLocal<List<Card>> Won1 = new(() => []);
    private static readonly RuntimeLocal<List<Card>> Won2 = new(() => []);
    private static readonly RuntimeLocal<IMatchObserver?> Observer = new(() => null);
    private static readonly RuntimeLocal<List<Card>?> PresetDeck = new(() => null);
    private static readonly RuntimeLocal<int> PresetLeader = new(() => 0);

    public AudioSource? audioSource;
    public AudioClip? flipCard;
    public AudioClip? soPunts;

    /// <summary>The face sets and backs, and which image shows which card.</summary>
    public CardFaces faces = new();

    public Node? ultimaCartaJugador1;
    public Node? ultimaCartaJugador2;
    public Node? piloBarallaSombra;
    public Node? cartaTrumfoSombra;

    /// <summary>The card template: a card piece with its image, flight and flips.</summary>
    public Node? cardTemplate;

    /// <summary>The three points labels: small (up to 9), medium (10 to 19) and large (20 and more).</summary>
    public Node? pointsLabelSmall;
    public Node? pointsLabelMedium;
    public Node? pointsLabelLarge;

    /// <summary>The layers over the table: flying cards, then points labels, then a card being dragged.</summary>
    public const string FlightLayerName = "Flights";
    public const string PointsLayerName = "Points";
    public const string DragLayerName = "Held";

    public Node? flightLayer;
    public Node? pointsLayer;

    public Node? piloBaralla;
    public Node? piloGuanyadesJugador1;
    public Node? piloGuanyadesJugador2;
    public CardMono? cartaTrumfo;
    public CardMono? carta1Tirada;
    public CardMono? carta2Tirada;
    public List<CardMono> maJugador1 = [];
    public List<CardMono> maJugador2 = [];
    public Label? textUsername;
    public Button? buttonShowCards;
    public NodeAnimator? animJugador1;

    public List<Card> cartesBaralla = [];
    public int comencaRondaJugador;
    public int nCartesPal = 12;
    public int nCartesJugador = 3;
    public float desplacamentCartesPilo = 0.25f;
    public CardMono? cartaDraggable;
    public int priceAjuda = 50;

    /// <summary>Says the match aloud when speech is on.</summary>
    public MatchNarrator? narrator;

    /// <summary>The two cards of the trick collected last, shown on request.</summary>
    public LastTrickView? lastTrickView;

    /// <summary>Each side's points so far beside its won pile, when the player wants them.</summary>
    public RunningScore? runningScore;

    /// <summary>The trick collected last; none before the first.</summary>
    public LastTrick? lastTrick { get; private set; }

    /// <summary>How fast this match moves: its waits, flights and turns (read from the settings at set-up).</summary>
    public AnimationPace pace = AnimationPace.Normal;

    // Which trick is being played, and whether its opening card has been placed: the player may answer
    // before the CPU leads, and the resolution must never read an empty first place.
    private int _trick;
    private int _leadPlacedInTrick = -1;

    // Exchanges of the 7 whose swap has not happened yet; the draws that end a trick wait for them.
    private int _exchangesRunning;

    private Node? _stockCounted;
    private int _stockCountedAt;
    private int _stockOnPile;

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

    /// <summary>Who follows the matches of this game (a transcript, the autoplay bot).</summary>
    public static IMatchObserver? observer
    {
        get => Observer.Value;
        set => Observer.Value = value;
    }

    /// <summary>A known deal for the next table (a replay, a test): the deck in deck order, its first card
    /// the one turned up. Used once, instead of a shuffle.</summary>
    public static List<Card>? nextDeck
    {
        get => PresetDeck.Value;
        set => PresetDeck.Value = value;
    }

    /// <summary>Who leads the first trick of the next table (1 or 2); 0 draws it at random.</summary>
    public static int nextLeader
    {
        get => PresetLeader.Value;
        set => PresetLeader.Value = value;
    }

    /// <summary>Where a dragged card goes so that it draws above everything on the table: the table's top
    /// layer, or the table itself ("CanvasGame") when it has none.</summary>
    public static Node? heldLayer(Scene scene)
    {
        var table = scene.Find("CanvasGame", includeInactive: true);
        return table?.Find(DragLayerName) ?? table;
    }

    public List<Sprite> spriteCartes => faces.spriteCartes;
    public List<Sprite> spriteCartesPocker => faces.spriteCartesPocker;
    public Sprite? spriteBack => faces.spriteBack;
    public Sprite? spriteBack2 => faces.spriteBack2;

    /// <summary>The drop zone of the turned card.</summary>
    public DropZoneTrunfo? dropZoneTrunfo => cartaTrumfo?.GetComponent<DropZoneTrunfo>();

    /// <summary>Whether an exchange of the 7 is on its way.</summary>
    public bool isExchanging => _exchangesRunning > 0;

    public int trumpSuit => cartaTrumfo?.card.pal ?? 0;

    /// <summary>Whether the opening card of the trick being played has been put down.</summary>
    public bool leadIsDown => _leadPlacedInTrick == _trick;

    protected override void Start() => setUp();

    protected override void OnDisable() => Util.screenOff();

    private void setUp()
    {
        cartesBaralla = [];
        cartesGuanyadesJugador1 = [];
        cartesGuanyadesJugador2 = [];
        if (textUsername != null)
            textUsername.Text = GamePref.getUsername();
        // Only three or four cards make a hand; anything else stored is taken as the usual three.
        nCartesJugador = GamePref.getNCartes() == 4 ? 4 : 3;
        if (nCartesJugador == 3)
        {
            ultimaCartaJugador1?.SetActive(false);
            ultimaCartaJugador2?.SetActive(false);
        }
        deshabilitarCartes();
        setUpLevel();
        comencaRondaJugador = nextLeader is 1 or 2 ? nextLeader : Runtime.Random.Next(1, 3);
        nextLeader = 0;
        pace = new AnimationPace(PlayOptions.getAnimationSpeed());
        inicialitzarBaralla();
        StartCoroutine(prepararTaulerIJugar());
        Util.screenOn();
    }

    /// <summary>Builds and shuffles the deck.</summary>
    public void inicialitzarBaralla()
    {
        if (nextDeck is { } preset)
        {
            cartesBaralla.AddRange(preset);
            nextDeck = null;
            return;
        }
        Deck.inicialitzarBaralla(cartesBaralla, nCartesPal);
    }

    public Sprite getSprite(CardMono c) => faces.getSprite(c);

    public Sprite? getSpriteBack() => faces.getSpriteBack();

    /// <summary>Cards still on the stock, the one the player may be holding in a drag included. The stock's
    /// cards are counted again only when its children changed: the counter asks every frame.</summary>
    public int stockCount
    {
        get
        {
            if (piloBaralla == null)
                return 0;
            if (_stockCountedAt != piloBaralla.ChildrenVersion || !ReferenceEquals(_stockCounted, piloBaralla))
            {
                _stockOnPile = 0;
                for (var i = 0; i < piloBaralla.ChildCount; i++)
                    if (!piloBaralla.GetChild(i).IsBeingDestroyed && piloBaralla.GetChild(i).GetComponent<CardMono>() != null)
                        _stockOnPile++;
                _stockCounted = piloBaralla;
                _stockCountedAt = piloBaralla.ChildrenVersion;
            }
            var n = _stockOnPile;
            if (cartaDraggable != null && !cartaDraggable.Node.IsBeingDestroyed && cartaDraggable.Node.Parent != piloBaralla
                && cartaDraggable.GetComponent<DraggablePilo>() is { isDragging: true })
                n++;
            return n;
        }
    }

    public bool stockHasCards => stockCount > 0;

    void ICardTable.exchangedByDrop(CardMono hand, Card gave, Card took)
    {
        seenBy(2).took(took);
        observer?.cardsExchanged(1, gave, took);
    }

    /// <summary>A position counts for the CPU while it is shown and enabled.</summary>
    public static bool isLive(CardMono position) => position.Node.ActiveInTree && position.Enabled;

    /// <summary>Whether a player opening now may give the 7 of trumps for the turned card.</summary>
    public bool exchangeAllowed() =>
        cartaTrumfo != null && stockHasCards && Puntuacio.comparacioCartes(cartaTrumfo.card) > 7;

    public bool isSevenOfTrumps(Card c) => c.numero == 7 && c.pal == trumpSuit;

    /// <summary>A wait of the match at its pace.</summary>
    private WaitForSeconds paced(float seconds) => new(seconds * pace.waitScale);
}
