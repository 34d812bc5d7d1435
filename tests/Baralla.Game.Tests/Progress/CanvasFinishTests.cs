/*
 * Opens the end-of-match screen on two prepared piles of won cards and checks what it shows,
 * stores, plays and reports. A card is written as suit#number; Split gives the named cards to the
 * player and the rest of the deck to the opponent. The fixture writes the preferences before the
 * screen opens and records the calls to the game services and the sounds. Advance lets the coins
 * fly and the labels settle, and Shutdown closes the game to show that the stored coins stay
 * right.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.I18n;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Progress;
using Baralla.Rules;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

/// <summary>The end-of-match screen built for real: result, statistics, coins, reports and its buttons.</summary>
public class CanvasFinishTests
{
    // 11 + 11 + 11 + 10 + 10 + 4 + 2 + 2 = 61, with two cards worth nothing; the CPU has the other 59.
    private static readonly string[] Wins61 = ["1#1", "2#1", "3#1", "1#3", "2#3", "3#12", "1#10", "2#10", "4#2", "3#7"];

    // 11 + 11 + 10 + 10 + 4 + 4 + 4 + 3 + 3 = 60: a draw.
    private static readonly string[] Draws60 = ["1#1", "2#1", "1#3", "2#3", "1#12", "2#12", "3#12", "1#11", "2#11"];

    /// <summary>
    /// Opens a match against the CPU. The coins are written before the test's own preferences, so a
    /// test can still replace them. The whole deck is worth 120 points, so the player's total fixes
    /// the CPU's.
    /// </summary>
    private static FinishFixture Open(string[] player, Action<MemoryPreferences>? before = null, int coins = 100, bool sound = false)
    {
        var (won1, won2) = FinishFixture.Split(player);
        return FinishFixture.Open(GamePref.PLAY_ALONE, won1, won2, store =>
        {
            store.SetInt(CoinsHelper.gameCoins, coins);
            before?.Invoke(store);
        }, sound);
    }

    [Fact]
    public void A_win_61_to_59_shows_the_result_counts_it_and_sends_ten_coins_to_the_counter()
    {
        using var f = Open(Wins61, store =>
        {
            store.SetInt("win_matches1", 4);
            store.SetInt("loose_matches1", 2);
            store.SetString(GamePref.USERNAME, "Ana");
        });
        var finish = f.Finish;

        Assert.Equal("You win!", finish.textCompleto!.Text);
        Assert.Equal("61", finish.pointsJugador1!.Text);
        Assert.Equal("59", finish.pointsJugador2!.Text);
        Assert.Equal("Ana", finish.textUsername!.Text);
        Assert.Equal("CPU", finish.textUserVSname!.Text);
        // The stored 4 wins become 5, and the label below shows the new count and not the old one.
        Assert.Equal(5, f.Store.GetInt("win_matches1"));
        Assert.Equal(("Wins", "5"), (finish.textWin1!.Text, finish.victoriaJugador1!.Text));
        // The CPU's wins are the player's losses.
        Assert.Equal(("Wins", "2"), (finish.textWin2!.Text, finish.victoriaJugador2!.Text));
        Assert.True(finish.animatorGuanyat!.IsActiveAndEnabled);
        Assert.True(finish.particlesSystem!.ActiveInHierarchy);
        Assert.Equal("+10", finish.textCoins!.Text);
        // The total the counter is heading for: the 100 coins at the start and the 10 won.
        Assert.Equal(110, finish.finishCoins);
        Assert.Equal([(GPSID.leaderboard_partidas_un_solo_jugador_ganadas, 5L)], f.Services.Scores);
        Assert.Equal([(GPSID.achievement_ganar_100, 1), (GPSID.achievement_ganar_1000, 1)], f.Services.Incremented);

        // Three seconds are enough for the ten coins to land; after that the label is empty and
        // the coin packet hidden.
        f.Advance(3);

        Assert.Equal(110, CoinsHelper.getCoins());
        Assert.Equal("110", f.Named("CoinCounter").Find("TextCoins")!.GetComponent<Label>()!.Text);
        Assert.Equal("", finish.textCoins.Text);
        Assert.False(finish.paquetCoin!.ActiveInHierarchy);

        // Every coin has landed: closing the screen adds nothing more.
        f.Runtime.Shutdown();
        Assert.Equal(110, CoinsHelper.getCoins());
    }

    /// <summary>
    /// The times fall before and during the coins' flight. At each of them the store already holds
    /// 110 while the counter still shows 100 to 109.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.25)]
    [InlineData(1.6)]
    public void The_win_and_its_ten_coins_are_stored_at_once_and_the_counter_only_catches_up(double seconds)
    {
        using var f = Open(Wins61);
        var counter = f.Named("CoinCounter").Find("TextCoins")!.GetComponent<Label>()!;
        f.Advance(seconds);

        Assert.Equal(110, f.Store.GetInt(CoinsHelper.gameCoins));
        Assert.Equal(1, f.Store.GetInt("win_matches1"));
        var shown = int.Parse(counter.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 100, 109);

        // Leaving while coins are still in the air must neither lose them nor pay them a second
        // time.
        f.Named("ButtonBack").GetComponent<Button>()!.Click();
        f.Runtime.Tick(1f / 60f);

        Assert.Equal("MainScene", SceneManagerMirot.loadedLevelName());
        Assert.Equal(110, f.Store.GetInt(CoinsHelper.gameCoins));
    }

    [Fact]
    public void Coins_spent_while_the_win_is_flying_neither_shrink_nor_swell_the_ten()
    {
        using var f = Open(Wins61);
        f.Advance(1.3);
        // The store already holds 110, so 80 remain. Writing the counter's target of 110 at the
        // close would undo the spending.
        CoinsHelper.downCoins(30);

        f.Runtime.Shutdown();

        Assert.Equal(100 + 10 - 30, CoinsHelper.getCoins());
    }

    [Theory]
    [InlineData(false, "It's a draw", "draw_matches1")]
    [InlineData(true, "You lose", "loose_matches1")]
    public void A_draw_or_a_loss_counts_its_statistic_and_gives_no_coins_and_no_celebration(bool loss, string text, string key)
    {
        // The draw is 60 to 60; for the loss the 11 of suit 2 goes to the CPU, 57 to 63.
        var player = loss ? Draws60.Append("3#2").Where(c => c != "2#11").ToArray() : Draws60;
        // The count starts at 3, so one more result of this kind makes 4. In the loss the 3#2 is
        // worth nothing and only keeps the pile at nine cards.
        using var f = Open(player, store => store.SetInt(key, 3));
        var finish = f.Finish;

        Assert.Equal(text, finish.textCompleto!.Text);
        Assert.Equal(4, f.Store.GetInt(key));
        Assert.Equal(0, f.Store.GetInt("win_matches1"));
        Assert.False(finish.paquetCoin!.ActiveInHierarchy);
        Assert.False(finish.animatorGuanyat!.IsActiveAndEnabled);
        Assert.False(finish.particlesSystem!.ActiveInHierarchy);
        Assert.Equal(0, finish.finishCoins);
        Assert.Empty(f.Services.Scores);
        // The CPU's wins are read from the player's losses: 3 and this one after a loss, and 0
        // after a draw, where that count was never stored.
        Assert.Equal(loss ? "4" : "0", finish.victoriaJugador2!.Text);

        f.Advance(3);
        f.Runtime.Shutdown();
        Assert.Equal(100, CoinsHelper.getCoins());
    }

    [Fact]
    public void An_online_match_names_the_opponent_counts_in_mode_two_and_leaves_its_wins_blank()
    {
        var (won1, won2) = FinishFixture.Split(Wins61);
        // An earlier match against the CPU is still in the single-player lists.
        CanvasGame.cartesGuanyadesJugador1 = FinishFixture.Split("1#1", "2#1", "3#1", "4#1").Won1;
        // Both modes start with their own count, so a win stored under the wrong mode would show:
        // the 7 must stay and the 2 become 3.
        using var f = FinishFixture.Open(GamePref.PLAY_MULTIPLAYER, won1, won2, store =>
        {
            store.SetString(GamePref.USERVS_NAME, "Marta");
            store.SetInt("win_matches1", 7);
            store.SetInt("win_matches2", 2);
        });
        var finish = f.Finish;

        Assert.Equal("Marta", finish.textUserVSname!.Text);
        // With its translating script off, the label keeps the opponent's name when the screen
        // comes to life or the language changes.
        Assert.False(finish.textUserVSname.GetComponent<TextScript>()!.Enabled);
        Assert.Equal(("", ""), (finish.textWin2!.Text, finish.victoriaJugador2!.Text));
        Assert.Equal("3", finish.victoriaJugador1!.Text);
        Assert.Equal((7, 3), (f.Store.GetInt("win_matches1"), f.Store.GetInt("win_matches2")));
        Assert.Equal([(GPSID.leaderboard_partidas_multijugador_ganadas, 3L)], f.Services.Scores);

        // The blank labels stay blank once the screen's own labels have come to life.
        f.Advance(0.5);
        Assert.Equal("", finish.textWin2.Text);
        Assert.Equal("Marta", finish.textUserVSname.Text);
    }

    [Fact]
    public void Online_the_rating_the_match_brought_shows_in_the_top_bar_beside_the_other_items_not_under_them()
    {
        var (won1, won2) = FinishFixture.Split(Wins61);
        // The result is set in the callback, so it is there before the screen opens. The pill's
        // +162 is 1662 less 1500.
        using var f = FinishFixture.Open(GamePref.PLAY_MULTIPLAYER, won1, won2, _ =>
            GameMultiplayer.LastResult = new Baralla.Online.Wire.MatchResultMessage { Outcome = 1, RatingBefore = 1500, RatingAfter = 1662, Provisional = true });
        f.Advance(0.5);

        var pill = f.Root.Find("RatingPill")!;
        Assert.True(pill.ActiveInHierarchy);
        Assert.EndsWith("1662? (+162)", f.Finish.TextRating!.Text, StringComparison.Ordinal);
        var rect = WorldRect(pill);
        foreach (var name in (string[])["ButtonBack", "CoinCounter", "ButtonSound", "MenuSpot"])
        {
            var other = WorldRect(f.Root.Find(name)!);
            // Two rectangles overlap when the nearer of their right edges lies beyond the farther
            // of their left edges, and likewise in height. The comparison is strict, so edges that
            // only touch pass.
            var overlap = MathF.Min(rect.XMax, other.XMax) > MathF.Max(rect.X, other.X) && MathF.Min(rect.YMax, other.YMax) > MathF.Max(rect.Y, other.Y);
            Assert.False(overlap, $"the rating pill {rect} overlaps {name} {other}");
        }
    }

    // Online the row has a fifth button; the opponent's band (its cards reach the right edge) stays clear of
    // it and of the vote's text, and the row still fits the screen.
    [Theory]
    [InlineData(GamePref.PLAY_MULTIPLAYER)]
    [InlineData(GamePref.PLAY_ALONE)]
    public void The_bands_the_buttons_and_the_rematch_vote_lie_side_by_side_inside_the_screen(int mode)
    {
        var (won1, won2) = FinishFixture.Split(Wins61);
        using var f = FinishFixture.Open(mode, won1, won2);
        f.Advance(2);

        string[] names = ["Jugador1", "Jugador2", "ButtonShare", "ButtonLeaderBoard", "ButtonArchievements", "ButtonSiguiente", "ButtonRematch", "TextRematch"];
        var shown = names.Select(n => (Name: n, Node: f.Root.Find(n))).Where(p => p.Node != null).ToList();
        // Against the CPU there is no vote, so the rematch button and its text are missing and six
        // of the eight names are found.
        Assert.Equal(mode == GamePref.PLAY_MULTIPLAYER ? names.Length : names.Length - 2, shown.Count);
        var screen = WorldRect(f.Root);
        var rects = shown.Select(p => (p.Name, Rect: WorldRect(p.Node!))).ToList();
        foreach (var (name, rect) in rects)
        {
            // The margin of 0.01 lets rounding in the world coordinates pass.
            Assert.True(rect.X >= screen.X - 0.01f && rect.XMax <= screen.XMax + 0.01f && rect.Y >= screen.Y - 0.01f && rect.YMax <= screen.YMax + 0.01f,
                $"{name} {rect} runs out of the screen {screen}");
            // Taking only names that sort later tests each pair once and never a node against
            // itself.
            foreach (var (other, o) in rects.Where(r => string.CompareOrdinal(r.Name, name) > 0))
            {
                var overlap = MathF.Min(rect.XMax, o.XMax) > MathF.Max(rect.X, o.X) && MathF.Min(rect.YMax, o.YMax) > MathF.Max(rect.Y, o.Y);
                Assert.False(overlap, $"{name} {rect} overlaps {other} {o}");
            }
        }
    }

    /// <summary>
    /// Turns two opposite corners into world coordinates; the minimum and the absolute size keep
    /// the result right when an axis is flipped. It bounds the node only if the node is not
    /// rotated.
    /// </summary>
    private static RectF WorldRect(Node n)
    {
        var r = n.LocalRect;
        var a = n.LocalToWorld(new System.Numerics.Vector2(r.X, r.Y));
        var b = n.LocalToWorld(new System.Numerics.Vector2(r.XMax, r.YMax));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    [Fact]
    public void Online_the_four_of_a_kind_check_reads_this_matchs_own_cards_not_an_earlier_single_player_match()
    {
        // The earlier match left four aces and this one has four kings, so reading the wrong list
        // would report the aces.
        CanvasGame.cartesGuanyadesJugador1 = FinishFixture.Split("1#1", "2#1", "3#1", "4#1").Won1;
        var (won1, won2) = FinishFixture.Split("1#12", "2#12", "3#12", "4#12", "1#3");

        using var f = FinishFixture.Open(GamePref.PLAY_MULTIPLAYER, won1, won2);

        Assert.Equal([GPSID.achievement_4_reyes], f.Services.Unlocked.Where(IsFourOfAKind));
    }

    [Fact]
    public void An_online_result_with_no_online_match_behind_it_counts_both_as_empty()
    {
        // Null piles stand for no match at all; each counts as 0 points, which makes the result a
        // draw.
        using var f = FinishFixture.Open(GamePref.PLAY_MULTIPLAYER, null, null);

        Assert.Equal(("0", "0"), (f.Finish.pointsJugador1!.Text, f.Finish.pointsJugador2!.Text));
        Assert.Equal("It's a draw", f.Finish.textCompleto!.Text);
        Assert.Empty(f.Finish.cartesJugador1!.Children);
    }

    /// <summary>
    /// The combined achievement is expected for aces with kings, on top of the two single ones, and
    /// not for aces with threes. Three of each kind earn nothing.
    /// </summary>
    public static TheoryData<string[], string[]> FourOfAKind => new()
    {
        { ["1#1", "2#1", "3#1", "4#1", "1#12", "2#12", "3#12", "4#12"], [GPSID.achievement_4_ases, GPSID.achievement_4_reyes, GPSID.achievement_4_ases_y_4_treses] },
        { ["1#1", "2#1", "3#1", "4#1", "1#3", "2#3", "3#3", "4#3"], [GPSID.achievement_4_ases, GPSID.achievement_4_treses] },
        { ["1#12", "2#12", "3#12", "4#12", "1#1", "2#1", "3#1"], [GPSID.achievement_4_reyes] },
        { ["1#3", "2#3", "3#3", "1#1", "2#1", "3#1", "1#12", "2#12", "3#12"], [] },
    };

    [Theory]
    [MemberData(nameof(FourOfAKind))]
    public void Winning_all_four_aces_threes_or_kings_reports_its_achievement_and_aces_with_kings_the_combined_one(string[] player, string[] expected)
    {
        using var f = Open(player);

        // Compares the order as well: the single achievements are reported before the combined
        // one.
        Assert.Equal(expected, f.Services.Unlocked.Where(IsFourOfAKind));
    }

    [Fact]
    public void The_four_of_a_kind_check_runs_after_a_lost_match_too()
    {
        // Four aces are worth 44 points and leave 76 to the CPU, so the match is clearly lost.
        using var f = Open(["1#1", "2#1", "3#1", "4#1"]);

        Assert.Equal("You lose", f.Finish.textCompleto!.Text);
        Assert.Equal([GPSID.achievement_4_ases], f.Services.Unlocked.Where(IsFourOfAKind));
    }

    [Fact]
    public void The_rows_show_only_cards_worth_points_sorted_by_number_then_suit()
    {
        // Nine cards go in, but 2#5 and 1#7 are worth nothing, so seven are shown. Between the two
        // aces the suit decides, 2 before 4.
        using var f = Open(["3#12", "2#5", "4#1", "1#12", "2#3", "1#7", "2#1", "4#10", "3#11"]);

        Assert.Equal(["spanish_2_1", "spanish_4_1", "spanish_2_3", "spanish_4_10", "spanish_3_11", "spanish_1_12", "spanish_3_12"], f.Row(f.Finish.cartesJugador1!));
        // Five numbers in four suits make 20 cards with points; the seven above leave 13 for the
        // CPU.
        Assert.Equal(20 - 7, f.Row(f.Finish.cartesJugador2!).Count);
    }

    [Fact]
    public void With_french_faces_chosen_the_rows_show_french_faces()
    {
        using var f = Open(["1#1", "2#12"], store => store.SetInt(GamePref.CARDS_TYPE, GamePref.CARDS_POCKER));

        Assert.Equal(["french_1_1", "french_2_12"], f.Row(f.Finish.cartesJugador1!));
    }

    [Fact]
    public void With_four_colour_faces_chosen_the_rows_show_them()
    {
        using var f = Open(["1#1", "2#12"], store =>
        {
            store.SetInt(GamePref.CARDS_TYPE, GamePref.CARDS_POCKER);
            store.SetInt(GamePref.CARDS_FOUR_COLOUR, 1);
        });

        Assert.Equal(["french_four_1_1", "french_four_2_12"], f.Row(f.Finish.cartesJugador1!));
    }

    [Theory]
    [InlineData(18, -130)]
    [InlineData(10, -100)]
    public void A_rows_overlap_follows_its_number_of_point_cards(int pointCards, int spacing)
    {
        // Only cards with points go to the player, so the CPU's row gets the other 2 or 10.
        var points = PointCards().Take(pointCards).ToArray();
        using var f = Open(points);

        Assert.Equal(pointCards, f.Row(f.Finish.cartesJugador1!).Count);
        Assert.Equal(spacing, f.Finish.cartesJugador1!.GetComponent<GridLayout>()!.Spacing.X);
        Assert.Equal(0, f.Finish.cartesJugador1!.GetComponent<GridLayout>()!.Spacing.Y);
        // Only the number of cards matters to the spacing, so copies of one card are enough to
        // work out the CPU's value.
        Assert.Equal(CanvasFinish.getSpacing(Enumerable.Repeat(new Card(1, 1), 20 - pointCards).ToList()),
            f.Finish.cartesJugador2!.GetComponent<GridLayout>()!.Spacing.X);
    }

    /// <summary>
    /// Each limit belongs to the lower step: up to 10 cards give -100, 11 and 12 give -110, 13 to
    /// 15 give -120, 16 and 17 give -125, and more give -130. The more negative the spacing, the
    /// more the cards overlap.
    /// </summary>
    [Theory]
    [InlineData(0, -100)]
    [InlineData(10, -100)]
    [InlineData(11, -110)]
    [InlineData(12, -110)]
    [InlineData(13, -120)]
    [InlineData(15, -120)]
    [InlineData(16, -125)]
    [InlineData(17, -125)]
    [InlineData(18, -130)]
    [InlineData(20, -130)]
    public void The_spacing_steps_at_ten_twelve_fifteen_and_seventeen_cards(int n, int spacing) =>
        Assert.Equal(spacing, CanvasFinish.getSpacing(Enumerable.Repeat(new Card(1, 1), n).ToList()));

    [Fact]
    public void A_list_never_made_gives_no_point_cards_and_the_plain_spacing()
    {
        // Null is treated like an empty list by both methods, so callers need no check of their
        // own.
        Assert.Empty(CanvasFinish.getCartesPunts(null));
        Assert.Equal(-100, CanvasFinish.getSpacing(null));
    }

    [Fact]
    public void Next_match_starts_a_new_match_in_the_same_mode()
    {
        using var f = Open(Wins61);

        f.Named("ButtonSiguiente").GetComponent<Button>()!.Click();
        f.Runtime.Tick(1f / 60f);
        f.Runtime.Tick(1f / 60f);

        Assert.Equal(SceneManagerMirot.GameScene, SceneManagerMirot.loadedLevelName());
        Assert.Equal(GamePref.PLAY_ALONE, GamePref.getGameMode());
        // The new match has begun with an empty pile, so the cards won in the last one are not
        // counted again.
        Assert.Empty(CanvasGame.cartesGuanyadesJugador1);
    }

    [Fact]
    public void Share_puts_the_invitation_with_the_games_name_and_link_on_the_clipboard()
    {
        using var f = Open(Wins61);

        f.Named("ButtonShare").GetComponent<Button>()!.Click();

        var text = ((MemoryClipboard)f.Game.Platform.Clipboard).Text;
        Assert.StartsWith("I am playing Baralla, join me! Baralla rocks https://", text);
        Assert.Contains("net.baralla.game", text);
    }

    [Fact]
    public void The_leaderboard_and_achievements_buttons_open_the_mode_leaderboard_and_the_achievements()
    {
        using var f = Open(Wins61);

        f.Named("ButtonLeaderBoard").GetComponent<Button>()!.Click();
        f.Named("ButtonArchievements").GetComponent<Button>()!.Click();

        // Buttons pass through to the services in click order, and the leaderboard is the one for
        // matches against the CPU because of the mode.
        Assert.Equal(["leaderboard " + GPSID.leaderboard_partidas_un_solo_jugador_ganadas, "achievements"], f.Services.Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_sound_on_a_win_is_cheered_and_every_coin_clinks(bool sound)
    {
        using var f = Open(Wins61, sound: sound);
        f.Advance(3);

        // With sound on there are eleven sounds, the cheer first and then one for each of the ten
        // coins; with it off, none.
        var expected = sound ? ["points", .. Enumerable.Repeat("coin", 10)] : Array.Empty<string>();
        Assert.Equal(expected, f.Audio.Played);
    }

    [Fact]
    public void A_language_change_on_the_screen_relabels_the_result()
    {
        using var f = Open(Wins61);
        f.Runtime.Tick(1f / 60f);

        // No frame runs between this call and the checks, so the labels must change within the
        // call itself.
        Idioma.changeLanguageStatic(Idioma.SPANISH);

        Assert.Equal("¡Has ganado!", f.Finish.textCompleto!.Text);
        Assert.Equal("Victorias", f.Finish.textWin1!.Text);
        Assert.Equal("Máquina", f.Finish.textUserVSname!.Text);
    }

    /// <summary>
    /// A result can unlock other achievements too, so the tests keep only these four before
    /// comparing.
    /// </summary>
    private static bool IsFourOfAKind(string id) =>
        id is GPSID.achievement_4_ases or GPSID.achievement_4_treses or GPSID.achievement_4_reyes or GPSID.achievement_4_ases_y_4_treses;

    // The twenty cards that count, aces first, each number suit by suit.
    private static IEnumerable<string> PointCards() =>
        from n in new[] { 1, 3, 10, 11, 12 }
        from p in new[] { 1, 2, 3, 4 }
        select p + "#" + n;
}
