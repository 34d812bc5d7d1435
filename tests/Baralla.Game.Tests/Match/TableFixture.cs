using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Rules;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

/// <summary>A table against the CPU built by the real screen in a headless runtime, with every event kept.</summary>
internal sealed class TableFixture
{
    public const float Frame = 1f / 60f;

    private TableFixture(Runtime runtime, MemoryPreferences prefs)
    {
        Runtime = runtime;
        Prefs = prefs;
        Events = new MatchEvents(() => runtime.Clock.Time);
    }

    public Runtime Runtime { get; }

    public MemoryPreferences Prefs { get; }

    public MatchEvents Events { get; }

    public CanvasGame Table => Runtime.Scene.FindObjectOfType<CanvasGame>() ?? throw new InvalidOperationException("No table is open.");

    public double Now => Runtime.Clock.Time;

    /// <summary>Opens the table. <paramref name="deck"/> fixes the deal (its first card is turned up).</summary>
    public static TableFixture Open(int seed = 1, int ncartes = 3, List<Card>? deck = null, int leader = 0, int coins = 0, bool sound = false,
        AnimationSpeed speed = AnimationSpeed.Normal, PlatformServices? platform = null, Action<MemoryPreferences>? before = null,
        CpuLevel cpuLevel = CpuLevel.normal, int? expertSeed = null, int expertSamples = ExpertPlayer.DefaultSamples, CpuLevel? levelForRun = null,
        string? savedMatch = null)
    {
        var prefs = new MemoryPreferences();
        var runtime = new Runtime(prefs, platform, seed: seed);
        var fixture = new TableFixture(runtime, prefs);
        GameSetup.RegisterScreens(runtime);
        prefs.SetInt(GamePref.NCARTES, ncartes);
        prefs.SetInt(GamePref.GAME_MODE, GamePref.PLAY_ALONE);
        prefs.SetInt("game_coins", coins);
        prefs.SetInt(ComponentSo.SO, sound ? 1 : 0);
        prefs.SetInt(PlayOptions.ANIMATION_SPEED, (int)speed);
        prefs.SetInt(GamePref.CPU_LEVEL, (int)cpuLevel);
        before?.Invoke(prefs);
        // A saved match given is continued, as "Continue the match" does.
        if (savedMatch != null)
        {
            prefs.SetString(SavedMatch.KEY, savedMatch);
            CanvasGame.NextResume = SavedMatch.Load() ?? throw new InvalidOperationException("The saved match does not read back.");
        }
        CanvasGame.Observer = fixture.Events;
        CanvasGame.NextDeck = deck;
        CanvasGame.NextLeader = leader;
        CanvasGame.LevelForRun = levelForRun;
        if (expertSeed is { } s)
            CanvasGame.ExpertRandom = new Random(s);
        runtime.Screens.OpenNow(SceneManagerMirot.GameScene);
        fixture.Table.ExpertSamples = expertSamples;
        return fixture;
    }

    public void Tick() => Runtime.Tick(Frame);

    public void Advance(double seconds) => Runtime.Advance(seconds, Frame);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Runtime.RunUntil(condition, maxSeconds, Frame);

    /// <summary>Runs until the player's cards are live, or fails.</summary>
    public void UntilPlayerMayPlay(double maxSeconds = 30) =>
        Assert.True(RunUntil(() => Table.maJugador1.Any(p => p.Node.ActiveInHierarchy && CanvasGame.IsClickable(p)), maxSeconds), "the player never got the turn");

    /// <summary>The player's live hand position holding <paramref name="card"/>.</summary>
    public CardMono PlayerCard(Card card) =>
        Table.maJugador1.Single(p => p.Node.ActiveInHierarchy && p.card.Equals(card));

    public void Tap(CardMono position) => position.GetComponent<Button>()!.Click();

    /// <summary>One frame in which <paramref name="key"/> goes down while <paramref name="held"/> are held, then its release.</summary>
    public void Press(Key key, params Key[] held)
    {
        foreach (var h in held)
            Runtime.Keyboard.ReportKeyDown(h);
        Runtime.Keyboard.ReportKeyDown(key);
        Tick();
        Runtime.Keyboard.ReportKeyUp(key);
        foreach (var h in held)
            Runtime.Keyboard.ReportKeyUp(h);
        Tick();
    }

    public int TricksResolved => Events.Of("trick").Count();
}

/// <summary>Writes decks for a wanted deal: the deck lists the turned card first, and draws take the last card.</summary>
internal static class Deals
{
    /// <summary>A deck that turns up <paramref name="trump"/>, deals <paramref name="leaderHand"/> to the leader and
    /// <paramref name="otherHand"/> to the other player (one card each in turn), then draws <paramref name="next"/>
    /// in that order, then whatever cards are left.</summary>
    public static List<Card> Build(Card trump, Card[] leaderHand, Card[] otherHand, params Card[] next)
    {
        var draws = new List<Card>();
        for (var i = 0; i < leaderHand.Length; i++)
        {
            draws.Add(leaderHand[i]);
            draws.Add(otherHand[i]);
        }
        draws.AddRange(next);
        var used = new HashSet<Card>(draws) { trump };
        Assert.Equal(draws.Count + 1, used.Count);
        draws.AddRange(Baralla.Rules.Tests.Cards.FullDeck().Where(c => !used.Contains(c)));
        draws.Reverse();
        return [trump, .. draws];
    }

    /// <summary>A deck of only the cards named: the turned card, both hands and <paramref name="stock"/> in the
    /// order it is drawn, so that the end of the stock comes at once.</summary>
    public static List<Card> Short(Card trump, Card[] leaderHand, Card[] otherHand, params Card[] stock)
    {
        var draws = new List<Card>();
        for (var i = 0; i < leaderHand.Length; i++)
        {
            draws.Add(leaderHand[i]);
            draws.Add(otherHand[i]);
        }
        draws.AddRange(stock);
        draws.Reverse();
        return [trump, .. draws];
    }

    public static Card C(string text) => Baralla.Rules.Tests.Cards.Parse(text);

    public static Card[] Hand(params string[] cards) => cards.Select(C).ToArray();
}
