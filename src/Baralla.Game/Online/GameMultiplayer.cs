using Baralla.Device;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Online;

/// <summary>
/// The online table ("GameSceneMultiplayer") and its networked object. Each device shows itself as player 1
/// and the other person as player 2. The dealer (the room's master) shuffles and sends the deck once; from
/// then on both devices deal, play, draw and count locally, and only the hand position of each play and of
/// each exchange of the 7 travels, with the start of each turn as room properties. Opening and leaving are
/// here; the deck and the deal (GameMultiplayer.Deal.cs), the plays (GameMultiplayer.Play.cs), the other
/// device's messages (GameMultiplayer.Messages.cs), the trick (GameMultiplayer.Trick.cs), the turn timer
/// (GameMultiplayer.Timer.cs), the dialogs (GameMultiplayer.Dialogs.cs), the codec and the won lists.
/// </summary>
public sealed partial class GameMultiplayer : CardTable
{
    /// <summary>Who leads the current trick: 1 the player of this device; any other value the opponent.</summary>
    public int jugadorComenca;

    /// <summary>Seconds a player has for a turn.</summary>
    public int tempsMaxTirar = 31;

    /// <summary>The largest number the countdown shows.</summary>
    public int tempsMaxMostrar = 30;

    public Label? textOpponentname;
    public Label? textSalaName;
    public Label? textTempsJugador1;
    public Label? textTempsJugador2;
    public NodeAnimator? animJugador2;

    /// <summary>The match service client; the game's own unless a test gives one.</summary>
    public IMatchClient? Client;

    /// <summary>The result the server stored for the last online match, with the rating it brought; null
    /// until it comes. Like the won lists, it is left for the end-of-match screen.</summary>
    public static Wire.MatchResultMessage? LastResult
    {
        get => KeptResult.Value;
        set => KeptResult.Value = value;
    }

    private static readonly RuntimeLocal<Wire.MatchResultMessage?> KeptResult = new(() => null);

    /// <summary>The service's clock the countdown reads; the client's unless a test gives one.</summary>
    public Func<int>? ServerClock;

    private Phase _phase = Phase.Opening;
    private int _trick;
    private int _leadPlacedInTrick = -1;
    private bool _subscribed;

    /// <summary>Where the match stands on this device.</summary>
    public Phase CurrentPhase => _phase;

    public override int TrickLeader => jugadorComenca == 1 ? 1 : 2;

    public override bool LeadIsDown => _leadPlacedInTrick == _trick;

    public override bool IsExchanging => _showingExchange;

    public override int TrickNumber => _trick;

    public override bool ExchangesByTap => false;

    public override List<Card> WonCards(int player) => (player == 1 ? cartesGuanyadesJugador1 : cartesGuanyadesJugador2) ?? [];

    public override string PlayerName(int player) => player == 1 ? GamePref.getUsername() : GamePref.getUserVsName();

    /// <summary>The service's clock now.</summary>
    public int ServerTime => ServerClock?.Invoke() ?? Client?.ServerTimestamp ?? 0;

    protected override void Start()
    {
        Client ??= OnlineService.Client;
        obrirTaula();
    }

    protected override void OnDisable() => Util.screenOff();

    protected override void OnDestroy()
    {
        if (Client != null && _subscribed)
        {
            Client.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
            Client.PlayerLeft -= opponentLeft;
            Client.LeftRoom -= leftRoom;
            Client.Disconnected -= disconnected;
            Client.MatchForfeited -= forfeited;
            Client.MatchResultArrived -= resultArrived;
            unsubscribeAway(Client);
            Client.UnregisterNetworkedObject(MatchMessages.TABLE_OBJECT);
        }
        if (DropZoneTrunfo.multiplayerCanviarEl7 == multiplayerCanviarEl7)
            DropZoneTrunfo.multiplayerCanviarEl7 = null;
    }

    /// <summary>Opening the table: the card type, empty lists, both names, the room, and on the dealer the deck.</summary>
    private void obrirTaula()
    {
        var service = Client!;
        RegisterCardType(service);
        cartesBaralla = [];
        cartesGuanyadesJugador1 = [];
        cartesGuanyadesJugador2 = [];
        nCartesJugador = 3;
        // The online table always shows the Spanish faces and the one back.
        Faces.FollowsCardsType = false;
        Pace = new AnimationPace(PlayOptions.GetAnimationSpeed());
        deshabilitarCartes();

        var opponent = service.PlayerListOthers.Count > 0 ? service.PlayerListOthers[0] : null;
        if (textUsername != null)
            textUsername.Text = service.NickName;
        if (opponent != null)
        {
            GamePref.saveUserVsName(opponent.NickName);
            if (textOpponentname != null)
                textOpponentname.Text = opponent.NickName;
        }
        var room = service.CurrentRoom?.Name ?? "";
        GamePref.saveRoomNamePlayed(room);
        jugadorIDmultiplayer = service.UserId ?? "";
        // A friend's room is known by its code, shown as in the lobby; its name is the service's own.
        var code = service.CurrentRoom?.Code ?? "";
        if (textSalaName != null)
            textSalaName.Text = code.Length > 0 ? LobbyMainPanel.ShownCode(code) : room;
        textTempsJugador1?.Node.SetActive(false);
        textTempsJugador2?.Node.SetActive(false);
        if (Narrator != null)
            Narrator.Opponent = GamePref.getUserVsName;
        DropZoneTrunfo.multiplayerCanviarEl7 = multiplayerCanviarEl7;
        Util.screenOn();

        service.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        service.PlayerLeft += opponentLeft;
        service.LeftRoom += leftRoom;
        service.Disconnected += disconnected;
        service.MatchForfeited += forfeited;
        service.MatchResultArrived += resultArrived;
        subscribeAway(service);
        LastResult = null;
        _subscribed = true;

        if (opponent == null || !service.InRoom)
        {
            // The other player was gone before the table opened: there is nobody to play.
            showOpponentGone();
            return;
        }
        if (NextReturn)
            beginReturn();
        else if (service.IsMasterClient)
            repartir();
        // The seat is kept in the store while the match runs, for a return after a restart.
        AddComponent<SeatKeeper>().Table = this;
        // Calls that arrived while the screen opened (the deck, on the other device) are delivered now.
        service.RegisterNetworkedObject(MatchMessages.TABLE_OBJECT, this);
    }

    /// <summary>The player's cards may be played: the first <see cref="CardTable.nCartesJugador"/> of the hand.</summary>
    public void habilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            SetClickable(maJugador1[i], true);
    }

    public void deshabilitarCartes()
    {
        for (var i = 0; i < nCartesJugador && i < maJugador1.Count; i++)
            SetClickable(maJugador1[i], false);
    }

    /// <summary>The trump drop zone, just before it swaps the cards here: the other device is told first.</summary>
    public void multiplayerCanviarEl7(int pos)
    {
        if (_phase != Phase.LocalLead || Client == null)
            return;
        Client.Rpc(MatchMessages.TABLE_OBJECT, MatchMessages.RPC_CANVIAR_EL_7, pos);
    }

    /// <summary>Where a match stands on one device.</summary>
    public enum Phase
    {
        /// <summary>The table is open; the other device waits here for the deck.</summary>
        Opening,
        Dealing,
        LocalLead,
        OpponentLead,
        LocalAnswer,
        OpponentAnswer,
        Resolving,
        /// <summary>All 48 cards are won; the result opens.</summary>
        Over,
        /// <summary>The match was abandoned (the opponent left, a timeout, a message out of step): nothing more happens.</summary>
        Stopped,
    }
}
