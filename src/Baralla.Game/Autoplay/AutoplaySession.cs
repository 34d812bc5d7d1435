using System.Collections;
using Baralla.Device;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Rules;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Autoplay;

/// <summary>
/// Drives whole matches without a person: from the main screen it opens the table (or, online, the lobby,
/// where a bot of its own asks for a room), puts a bot on the player's side of every table, goes on to the
/// next match from the result screen (or from an online match that could not be played out) and, after
/// the last one, ends the game once its result has been shown. It survives screen changes and forwards
/// every match event to the transcript.
/// </summary>
public sealed class AutoplaySession : Component, IMatchObserver
{
    public int Matches = 1;
    public MatchTranscript? Transcript;
    public bool QuitWhenDone = true;

    /// <summary>Seconds spent on the result screen before the next match, and after the last one.</summary>
    public float PauseBetweenMatches = 1.0f;

    /// <summary>True once the last match's result has been on screen for a moment (a screenshot may be taken).</summary>
    public bool ResultShown { get; private set; }

    /// <summary>How the bots of this session choose their cards.</summary>
    public BotBrain Brain = BotBrain.random;

    /// <summary>Game time per real second while the bot plays; screens that reset the pace get it back.</summary>
    public float speed = 1f;

    /// <summary>Plays online, against whoever else asks for a room on the same service, instead of the CPU.</summary>
    public bool online;

    /// <summary>Online, asks for a rematch after each match, so the matches are played in one room against one opponent.</summary>
    public bool Rematch;

    /// <summary>How often the bot buys the help when it is offered (see <see cref="AutoplayBot.HelpChance"/>).</summary>
    public double HelpChance;

    public int Played { get; private set; }

    public int Started { get; private set; }

    public bool Done => Played >= Matches;

    private Random _botRandom = new();

    public static AutoplaySession Start(Runtime runtime, int matches, MatchTranscript? transcript, bool quitWhenDone, BotBrain brain = BotBrain.random, bool online = false)
    {
        var node = new Node("AutoplaySession");
        var session = node.AddComponent<AutoplaySession>();
        session.Brain = brain;
        session.online = online;
        session.Matches = matches;
        session.Transcript = transcript;
        session.QuitWhenDone = quitWhenDone;
        runtime.Scene.KeepAcrossScreens(node);
        return session;
    }

    protected override void OnCreate()
    {
        _botRandom = Runtime.Seed is { } seed ? new Random(seed ^ 0x0B0770B0) : new Random();
        speed = Clock.TimeScale;
        CardTable.Observer = this;
        Runtime.Screens.Opened += onScreenOpened;
        if (Runtime.Screens.CurrentName.Length > 0)
            onScreenOpened(Runtime.Screens.CurrentName);
    }

    protected override void OnDestroy()
    {
        Runtime.Screens.Opened -= onScreenOpened;
        if (CardTable.Observer == this)
            CardTable.Observer = null;
        Transcript?.Flush();
    }

    private void onScreenOpened(string name)
    {
        Clock.TimeScale = speed;
        if (name == SceneManagerMirot.GameSceneMultiplayerLobby)
        {
            if (Scene.FindObjectOfType<LobbyMainPanel>() is { } lobby && lobby.GetComponent<LobbyAutoplay>() == null)
                lobby.AddComponent<LobbyAutoplay>().Random = new Random(_botRandom.Next());
            return;
        }
        if (name == SceneManagerMirot.GameScene || name == SceneManagerMirot.GameSceneMultiplayer)
        {
            var table = Scene.FindObjectOfType<CardTable>();
            if (table != null && table.GetComponent<AutoplayBot>() == null)
            {
                var bot = table.AddComponent<AutoplayBot>();
                bot.Random = new Random(_botRandom.Next());
                bot.Brain = Brain;
                bot.HelpChance = HelpChance;
                if (table is GameMultiplayer online)
                    StartCoroutine(leaveWhenStopped(online));
            }
            return;
        }
        if (name == SceneManagerMirot.FinishScene && Done)
            StartCoroutine(endAfterResult());
        else if (name == SceneManagerMirot.FinishScene && online && Rematch)
            StartCoroutine(askRematch());
        else if (!Done && (name == GameSetup.FirstScreen || name == SceneManagerMirot.FinishScene))
            StartCoroutine(nextMatch());
    }

    private IEnumerator endAfterResult()
    {
        yield return new WaitForSeconds(PauseBetweenMatches);
        ResultShown = true;
        Transcript?.Flush();
        // One more moment so that a screenshot of the result can be taken first.
        yield return new WaitForSeconds(PauseBetweenMatches);
        if (QuitWhenDone)
            Runtime.Platform.Display.Quit();
    }

    private IEnumerator nextMatch()
    {
        yield return new WaitForSeconds(PauseBetweenMatches);
        if (Done)
            yield break;
        // A match against the CPU that waited is played on first, as a person would.
        if (!online && ContinueMatch.Offer())
            yield break;
        // An online match left by a restart is returned to while its seat is held.
        if (online && Scene.FindObjectOfType<ReturnOffer>() is { } offer && offer.Go())
            yield break;
        SceneManagerMirot.goToScene(mode);
    }

    // A rematch that is not agreed leads the offer itself to the lobby, where the lobby's bot asks for a room.
    private IEnumerator askRematch()
    {
        yield return new WaitForSeconds(PauseBetweenMatches);
        if (Scene.FindObjectOfType<RematchOffer>() is { Available: true } offer)
            offer.Ask();
        else if (Runtime.Screens.CurrentName == SceneManagerMirot.FinishScene)
            SceneManagerMirot.goToScene(mode);
    }

    private int mode => online ? GamePref.PLAY_MULTIPLAYER : GamePref.PLAY_ALONE;

    // An online match that cannot go on shows a dialog; the bot reads it and goes back to the lobby.
    private IEnumerator leaveWhenStopped(GameMultiplayer table)
    {
        while (table.IsAlive && table.CurrentPhase != GameMultiplayer.Phase.Stopped)
            yield return null;
        if (!table.IsAlive)
            yield break;
        yield return new WaitForSeconds(PauseBetweenMatches);
        if (table.IsAlive)
            table.OnClicDesconnectarOponent();
    }

    public void SidesChosen(CpuLevel cpu, BotBrain? bot) => (Transcript as IMatchObserver)?.SidesChosen(cpu, bot);

    public void PlaysOnline(BotBrain? bot) => Transcript?.PlaysOnline(bot);

    public void MatchStarted(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck)
    {
        Started++;
        Transcript?.MatchStarted(nCartes, trump, leader, deck);
    }

    public void MatchResumed(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck, MatchState state)
    {
        Started++;
        Transcript?.MatchResumed(nCartes, trump, leader, deck, state);
    }

    public void CardDrawn(int player, Card card, bool fromStock) => Transcript?.CardDrawn(player, card, fromStock);

    public void CardsExchanged(int player, Card gave, Card took) => Transcript?.CardsExchanged(player, gave, took);

    public void CardPlayed(int player, Card card, bool lead, IReadOnlyList<CardMono> hand) => Transcript?.CardPlayed(player, card, lead, hand);

    public void TrickResolved(int leader, Card first, Card second, int winner, int points) => Transcript?.TrickResolved(leader, first, second, winner, points);

    public void MatchEnded(int points1, int points2, int won1, int won2)
    {
        Transcript?.MatchEnded(points1, points2, won1, won2);
        Played++;
    }
}
