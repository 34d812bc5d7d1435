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
    public int matches = 1;
    public MatchTranscript? transcript;
    public bool quitWhenDone = true;

    /// <summary>Seconds spent on the result screen before the next match, and after the last one.</summary>
    public float pauseBetweenMatches = 1.0f;

    /// <summary>True once the last match's result has been on screen for a moment (a screenshot may be taken).</summary>
    public bool resultShown { get; private set; }

    /// <summary>How the bots of this session choose their cards.</summary>
    public BotBrain brain = BotBrain.random;

    /// <summary>Game time per real second while the bot plays; screens that reset the pace get it back.</summary>
    public float speed = 1f;

    /// <summary>Plays online, against whoever else asks for a room on the same service, instead of the CPU.</summary>
    public bool online;

    /// <summary>Online, asks for a rematch after each match, so the matches are played in one room against one opponent.</summary>
    public bool rematch;

    /// <summary>How often the bot buys the help when it is offered (see <see cref="AutoplayBot.helpChance"/>).</summary>
    public double helpChance;

    public int played { get; private set; }

    public int started { get; private set; }

    public bool done => played >= matches;

    private Random _botRandom = new();

    public static AutoplaySession Start(Runtime runtime, int matches, MatchTranscript? transcript, bool quitWhenDone, BotBrain brain = BotBrain.random, bool online = false)
    {
        var node = new Node("AutoplaySession");
        var session = node.AddComponent<AutoplaySession>();
        session.brain = brain;
        session.online = online;
        session.matches = matches;
        session.transcript = transcript;
        session.quitWhenDone = quitWhenDone;
        runtime.Scene.KeepAcrossScreens(node);
        return session;
    }

    protected override void OnCreate()
    {
        _botRandom = Runtime.Seed is { } seed ? new Random(seed ^ 0x0B0770B0) : new Random();
        speed = Clock.TimeScale;
        CardTable.observer = this;
        Runtime.Screens.Opened += onScreenOpened;
        if (Runtime.Screens.CurrentName.Length > 0)
            onScreenOpened(Runtime.Screens.CurrentName);
    }

    protected override void OnDestroy()
    {
        Runtime.Screens.Opened -= onScreenOpened;
        if (CardTable.observer == this)
            CardTable.observer = null;
        transcript?.Flush();
    }

    private void onScreenOpened(string name)
    {
        Clock.TimeScale = speed;
        if (name == SceneManagerMirot.GameSceneMultiplayerLobby)
        {
            if (Scene.FindObjectOfType<LobbyMainPanel>() is { } lobby && lobby.GetComponent<LobbyAutoplay>() == null)
                lobby.AddComponent<LobbyAutoplay>().random = new Random(_botRandom.Next());
            return;
        }
        if (name == SceneManagerMirot.GameScene || name == SceneManagerMirot.GameSceneMultiplayer)
        {
            var table = Scene.FindObjectOfType<CardTable>();
            if (table != null && table.GetComponent<AutoplayBot>() == null)
            {
                var bot = table.AddComponent<AutoplayBot>();
                bot.random = new Random(_botRandom.Next());
                bot.brain = brain;
                bot.helpChance = helpChance;
                if (table is GameMultiplayer online)
                    StartCoroutine(leaveWhenStopped(online));
            }
            return;
        }
        if (name == SceneManagerMirot.FinishScene && done)
            StartCoroutine(endAfterResult());
        else if (name == SceneManagerMirot.FinishScene && online && rematch)
            StartCoroutine(askRematch());
        else if (!done && (name == GameSetup.FirstScreen || name == SceneManagerMirot.FinishScene))
            StartCoroutine(nextMatch());
    }

    private IEnumerator endAfterResult()
    {
        yield return new WaitForSeconds(pauseBetweenMatches);
        resultShown = true;
        transcript?.Flush();
        // One more moment so that a screenshot of the result can be taken first.
        yield return new WaitForSeconds(pauseBetweenMatches);
        if (quitWhenDone)
            Runtime.Platform.Display.Quit();
    }

    private IEnumerator nextMatch()
    {
        yield return new WaitForSeconds(pauseBetweenMatches);
        if (done)
            yield break;
        // A match against the CPU that waited is played on first, as a person would.
        if (!online && ContinueMatch.offer())
            yield break;
        SceneManagerMirot.goToScene(mode);
    }

    // A rematch that is not agreed leads the offer itself to the lobby, where the lobby's bot asks for a room.
    private IEnumerator askRematch()
    {
        yield return new WaitForSeconds(pauseBetweenMatches);
        if (Scene.FindObjectOfType<RematchOffer>() is { available: true } offer)
            offer.ask();
        else if (Runtime.Screens.CurrentName == SceneManagerMirot.FinishScene)
            SceneManagerMirot.goToScene(mode);
    }

    private int mode => online ? GamePref.PLAY_MULTIPLAYER : GamePref.PLAY_ALONE;

    // An online match that cannot go on shows a dialog; the bot reads it and goes back to the lobby.
    private IEnumerator leaveWhenStopped(GameMultiplayer table)
    {
        while (table.IsAlive && table.phase != GameMultiplayer.Phase.Stopped)
            yield return null;
        if (!table.IsAlive)
            yield break;
        yield return new WaitForSeconds(pauseBetweenMatches);
        if (table.IsAlive)
            table.OnClicDesconnectarOponent();
    }

    public void sidesChosen(CpuLevel cpu, BotBrain? bot) => (transcript as IMatchObserver)?.sidesChosen(cpu, bot);

    public void playsOnline(BotBrain? bot) => transcript?.playsOnline(bot);

    public void matchStarted(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck)
    {
        started++;
        transcript?.matchStarted(nCartes, trump, leader, deck);
    }

    public void matchResumed(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck, MatchState state)
    {
        started++;
        transcript?.matchResumed(nCartes, trump, leader, deck, state);
    }

    public void cardDrawn(int player, Card card, bool fromStock) => transcript?.cardDrawn(player, card, fromStock);

    public void cardsExchanged(int player, Card gave, Card took) => transcript?.cardsExchanged(player, gave, took);

    public void cardPlayed(int player, Card card, bool lead, IReadOnlyList<CardMono> hand) => transcript?.cardPlayed(player, card, lead, hand);

    public void trickResolved(int leader, Card first, Card second, int winner, int points) => transcript?.trickResolved(leader, first, second, winner, points);

    public void matchEnded(int points1, int points2, int won1, int won2)
    {
        transcript?.matchEnded(points1, points2, won1, won2);
        played++;
    }
}
