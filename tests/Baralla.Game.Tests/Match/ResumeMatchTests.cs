/*
 * Plays seeded matches, collects the saves they write to preferences, and reopens tables from
 * those saves to compare result, cards and screen state with the first run. PlayKeepingSaves
 * supplies real saves to most tests; SavedMatch.Parse reads them back, and TableFixture.Open
 * resumes one passed as savedMatch. Other tests feed in damaged, edited or earlier-form text to
 * pin down what is refused and what still loads. The won piles are static on CanvasGame, so they
 * are read while the table under test is the latest one opened.
 */
using Baralla.Autoplay;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Rules;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

/// <summary>A match against the CPU is kept as it goes and continues, after a kill, to the result it would have had.</summary>
public class ResumeMatchTests
{
    /// <summary>
    /// Plays the player's side. A resumed table gets a new Random from the same seed, not one
    /// advanced to the point of the save, so equal results depend on the normal brain not being
    /// swayed by how many numbers were drawn earlier.
    /// </summary>
    private static AutoplayBot Bot(TableFixture t, int seed)
    {
        var bot = t.Table.AddComponent<AutoplayBot>();
        bot.Brain = BotBrain.normal;
        bot.Random = new Random(seed);
        return bot;
    }

    // Every distinct save the match made, in order, and its result.
    private static (List<string> Saves, (int, int, int, int) Result) PlayKeepingSaves(int seed, int ncartes)
    {
        var t = TableFixture.Open(seed, ncartes);
        Bot(t, seed);
        var saves = new List<string>();
        Assert.True(t.RunUntil(() =>
        {
            // The stop condition doubles as the sampler: on each evaluation it reads the stored
            // save before testing for the result, and keeps it when it is not empty and differs
            // from the last one kept.
            var saved = t.Prefs.GetString(SavedMatch.KEY, "");
            if (saved.Length > 0 && (saves.Count == 0 || saves[^1] != saved))
                saves.Add(saved);
            return t.Events.Result != null;
        }, maxSeconds: 400), "the match did not end");
        return (saves, t.Events.Result!.Value);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 4)]
    public void A_match_killed_at_any_card_or_trick_continues_to_the_result_of_the_uninterrupted_match(int seed, int ncartes)
    {
        // The 48 cards make 24 tricks with either hand size, so the minimum below, 48 / 2 * 2 =
        // 48, asks for at least two saves a trick.
        var (saves, result) = PlayKeepingSaves(seed, ncartes);
        // A save after each card of each trick: at the lead, after the lead and after the answer.
        Assert.True(saves.Count >= 48 / 2 * 2, $"only {saves.Count} saves");

        foreach (var save in saves)
        {
            var at = SavedMatch.Parse(save, out var why) ?? throw new Xunit.Sdk.XunitException("a save did not read back: " + why);
            // Written a move at a time as the match went, it is what the match read back writes whole.
            Assert.Equal(at.Write(), save);
            // The seed, and the hand size in the four-card case, deliberately differ from the
            // first run, so the match can only reach the same result if deal and hand size come
            // from the save.
            var t = TableFixture.Open(seed + 100, ncartes: 3, savedMatch: save, speed: AnimationSpeed.Fast);
            Bot(t, seed);
            t.Tick();
            Assert.True(t.Table.Resumed);
            Assert.True(t.RunUntil(() => t.Events.Result != null, maxSeconds: 400), $"the match continued from trick {at.state.Trick} did not end");
            Assert.Equal(result, t.Events.Result!.Value);
            // 48 distinct cards across both piles means none was lost in the resume.
            Assert.Equal(48, CanvasGame.cartesGuanyadesJugador1.Concat(CanvasGame.cartesGuanyadesJugador2).Distinct().Count());
        }
    }

    [Fact]
    public void The_continued_table_shows_every_card_where_the_save_has_it()
    {
        var (saves, _) = PlayKeepingSaves(5, 3);
        // One saved in the middle, with a lead on the table.
        var save = saves.Select(s => (s, m: SavedMatch.Parse(s, out _)!)).First(x => x.m.state.Trick > 6 && x.m.state.Lead != null && x.m.state.Answer == null);
        var state = save.m.state;

        // Seed 9 would deal other cards than the match of seed 5, so agreement below has to come
        // from the save.
        var t = TableFixture.Open(9, ncartes: 3, savedMatch: save.s);
        t.Tick();
        var table = t.Table;
        // Positions whose card has been played are inactive and are skipped; the rest must match
        // the saved hand in order.
        Assert.Equal(state.CardsIn(1), table.maJugador1.Where(p => p.Node.ActiveSelf).Select(p => p.card));
        Assert.Equal(state.CardsIn(2), table.maJugador2.Where(p => p.Node.ActiveSelf).Select(p => p.card));
        Assert.Equal(state.Stock, table.piloBaralla!.Children.Select(c => c.GetComponent<CardMono>()!.card));
        Assert.Equal(state.Turned, table.cartaTrumfo!.card);
        Assert.Equal(state.Lead, table.carta1Tirada!.card);
        Assert.True(table.carta1Tirada.Node.ActiveSelf);
        // The answer's piece exists but stays hidden, because the chosen save has a lead and no
        // answer yet.
        Assert.False(table.carta2Tirada!.Node.ActiveSelf);
        Assert.Equal(state.Won(1), CanvasGame.cartesGuanyadesJugador1);
        Assert.Equal(state.Won(2), CanvasGame.cartesGuanyadesJugador2);
        Assert.Equal(state.Leader, table.comencaRondaJugador);
        // The save is past trick 6, so an earlier trick must have been restored for the last-trick
        // view.
        Assert.NotNull(table.LastTrick);
        // The CPU's cards face down, the player's face up.
        Assert.All(table.maJugador2.Where(p => p.Node.ActiveSelf), p => Assert.Equal(table.getSpriteBack(), p.getImage()));
        Assert.All(table.maJugador1.Where(p => p.Node.ActiveSelf), p => Assert.Equal(table.getSprite(p), p.getImage()));
    }

    [Fact]
    public void The_result_clears_the_save_in_the_change_that_counts_it()
    {
        var (saves, result) = PlayKeepingSaves(3, 3);
        var t = TableFixture.Open(11, savedMatch: saves[^1]);
        Bot(t, 3);
        Assert.True(t.RunUntil(() => SceneManagerMirot.loadedLevelName() == SceneManagerMirot.FinishScene, 60));
        t.Tick();
        Assert.Equal("", t.Prefs.GetString(SavedMatch.KEY, "x"));
        // Preferences start out new for this table, so whichever way the match ends, the three
        // counters together must come to 1, for example 1 + 0 + 0.
        var counted = GamePref.getWinMatches(1) + GamePref.getDrawMatches(1) + GamePref.getLooseMatches(1);
        Assert.Equal(1, counted);
        Assert.Null(SavedMatch.Load());
    }

    [Fact]
    public void Leaving_on_purpose_drops_the_match_and_a_new_deal_replaces_it()
    {
        var t = TableFixture.Open(4);
        t.UntilPlayerMayPlay();
        t.Tick();
        Assert.True(SavedMatch.Exists());
        t.Table.Node.Find("ButtonBack")!.GetComponent<Button>()!.Click();
        t.Tick();
        // The back button alone does not leave: it brings up a confirmation as a separate root in
        // the scene, found after a tick, and its leave button ends the match.
        t.Runtime.Scene.Roots.First(r => r.Name == DialogConfirm.RootName).FindInSubtree(DialogConfirm.LeaveButton)!.GetComponent<Button>()!.Click();
        t.Advance(0.2);
        Assert.False(SavedMatch.Exists());

        // The old text is planted through before, not savedMatch, so the table deals afresh
        // instead of trying to resume it, and the first save has to overwrite it.
        var again = TableFixture.Open(4, before: p => p.SetString(SavedMatch.KEY, "{\"v\":1}"));
        again.Tick();
        Assert.NotEqual("{\"v\":1}", again.Prefs.GetString(SavedMatch.KEY, ""));
    }

    /// <summary>
    /// The v3 rows vary in small ways: three deck letters instead of 48, no space after the deck, a
    /// 5 where the others have 3, a "?" among the letters, a repeated A, and unacceptable text in
    /// the moves after the last space.
    /// </summary>
    public static TheoryData<string> Damaged() => new()
    {
        "not json",
        "[1,2]",
        "{\"v\":1}",
        "{\"v\":99,\"level\":1,\"ncartes\":3,\"leader\":1,\"deck\":[],\"state\":{}}",
        "{\"v\":1,\"level\":1,\"ncartes\":3,\"leader\":1,\"deck\":[{\"numero\":1,\"pal\":1}],\"state\":{}}",
        "v3 1 3 1 0 ABC ",
        "v3 1 3 1 0 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv",
        "v3 1 5 1 0 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv ",
        "v3 1 3 1 0 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstu? ",
        "v3 1 3 1 0 AACDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv ",
        "v3 1 3 1 0 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv QA",
        "v3 1 3 1 0 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv Z",
        "v3 1 3 1 0 ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuv ZA",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_save_is_dropped_with_a_notice_and_the_main_screen_offers_no_continue(string text)
    {
        using var game = new TestGame();
        game.Runtime.MakeCurrent();
        GameSetup.RegisterScreens(game.Runtime);
        // Stored before the main screen opens, since opening it and one tick are all the time
        // given for the save to be rejected, cleared and reported.
        game.Preferences.SetString(SavedMatch.KEY, text);
        game.Open(SceneManagerMirot.MainScene);
        game.Runtime.Tick(0.1f);

        Assert.Null(game.Scene.Roots.Select(r => r.FindInSubtree("ButtonContinue")).FirstOrDefault(n => n != null));
        Assert.Equal("", game.Preferences.GetString(SavedMatch.KEY, "x"));
        Assert.Contains(game.Scene.Roots, r => r.Tag == "Toast" && !r.IsBeingDestroyed);
    }

    [Fact]
    public void A_save_whose_moves_were_edited_is_refused()
    {
        var (saves, _) = PlayKeepingSaves(6, 3);
        var save = saves[saves.Count / 2];
        var m = SavedMatch.Parse(save, out _)!;
        // The player's first card played becomes one that is still on the stock.
        var firstPlay = m.state.History.First(e => e.Kind == MatchEventKind.Play && e.Seat == 1).Card;
        // Moves follow the last space. Searching from there keeps a P among the deck letters from
        // being taken for a play.
        var moves = save.LastIndexOf(' ');
        var at = save.IndexOf("P" + SavedMatch.Letter(firstPlay), moves, StringComparison.Ordinal);
        Assert.True(at > moves, "the player's first card is not among the moves");
        // Swaps a single letter after the P, so the text keeps its length and form. A card still
        // in the stock halfway through cannot have been in the player's hand at the first play.
        var edited = save[..(at + 1)] + SavedMatch.Letter(m.state.Stock[0]) + save[(at + 2)..];
        Assert.Null(SavedMatch.Parse(edited, out var why));
        // The reason must mention the rules, which shows the replay of the moves refused the save
        // and not a format check.
        Assert.Contains("rules", why, StringComparison.Ordinal);
        // A save stays small however far the match has gone: it is written after every card.
        Assert.True(saves.Max(x => x.Length) < 200, $"a save of {saves.Max(x => x.Length)} characters");
    }


    [Fact]
    public void A_save_in_the_earlier_form_with_the_moves_as_words_still_reads_back()
    {
        var (saves, _) = PlayKeepingSaves(7, 3);
        var m = SavedMatch.Parse(saves[saves.Count / 2], out _)!;
        // Writes moves as words such as "P1:2#5" for a play by seat 1 or "X2:1#7" for an exchange
        // by seat 2. Other history events are left out, so reading back has to rebuild them.
        var moves = m.state.History.Where(e => e.Kind is MatchEventKind.Play or MatchEventKind.Exchange)
            .Select(e => (e.Kind == MatchEventKind.Play ? "P" : "X") + e.Seat + ":" + e.Card);
        var earlier = new System.Text.Json.Nodes.JsonObject
        {
            ["v"] = 2,
            ["level"] = 2,
            ["ncartes"] = 3,
            ["leader"] = m.Leader,
            ["deck"] = string.Join(' ', m.Deck),
            ["moves"] = string.Join(' ', moves),
            ["complete"] = m.state.Phase == MatchPhase.Complete,
        }.ToJsonString();

        var back = SavedMatch.Parse(earlier, out var why);
        Assert.True(back != null, why);
        // The match was played at the normal level and the text says 2, so expert shows that the
        // level is taken from the save.
        Assert.Equal(CpuLevel.expert, back.Level);
        // Comparing the serialized text covers the whole state, history included, without relying
        // on how the state type defines equality.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(m.state), System.Text.Json.JsonSerializer.Serialize(back.state));
        // Written again, it takes the short form and reads back the same.
        var again = SavedMatch.Parse(back.Write(), out why);
        Assert.True(again != null, why);
        Assert.Equal(m.Deck, again.Deck);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(m.state), System.Text.Json.JsonSerializer.Serialize(again.state));
    }

    [Fact]
    public void A_save_in_the_earlier_form_with_the_whole_state_still_reads_back()
    {
        var (saves, _) = PlayKeepingSaves(7, 3);
        var m = SavedMatch.Parse(saves[saves.Count / 2], out _)!;
        // Here deck and state are stored as JSON values, not as text and a list of moves, so the
        // state is given directly in the save.
        var earlier = new System.Text.Json.Nodes.JsonObject
        {
            ["v"] = 1,
            ["level"] = 1,
            ["ncartes"] = 3,
            ["leader"] = m.Leader,
            ["deck"] = System.Text.Json.JsonSerializer.SerializeToNode(m.Deck),
            ["state"] = System.Text.Json.JsonSerializer.SerializeToNode(m.state),
        }.ToJsonString();

        var back = SavedMatch.Parse(earlier, out var why);
        Assert.True(back != null, why);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(m.state), System.Text.Json.JsonSerializer.Serialize(back.state));
    }
}
