/*
 * Plays whole matches without a display and compares the statistics they leave behind with an
 * independent account of the same matches. The Autoplay helper prepares a store, runs the game
 * until the session asks to quit, and returns the runtime, the store and the transcript as JSON
 * lines. The tests then recount results from the transcript, check that older win and loss counts
 * are kept apart as earlier matches, and open the statistics page on the runtime that has just
 * played.
 */
using System.Text.Json;
using Baralla.Autoplay;
using Baralla.Device;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Navigation;
using Baralla.Progress;
using Baralla.Screens;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

/// <summary>The statistics per kind of match agree with what was played, keep the counts made before them, and show.</summary>
public class MatchStatisticsTests
{
    /// <summary>
    /// The before callback runs ahead of the Runtime's creation, so counts and options it writes
    /// look to the game as if an earlier session had left them.
    /// </summary>
    private static (Runtime Runtime, MemoryPreferences Prefs, List<JsonElement> Lines) Autoplay(int matches, int seed, Action<MemoryPreferences>? before = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PlayOptions.ANIMATION_SPEED, (int)AnimationSpeed.Instant);
        before?.Invoke(prefs);
        var runtime = new Runtime(prefs, seed: seed);
        runtime.MakeCurrent();
        GameSetup.RegisterScreens(runtime);
        var stream = new MemoryStream();
        // The transcript must not close the stream, which is read after the run.
        var transcript = new MatchTranscript(stream, ownsStream: false);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        var session = AutoplaySession.Start(runtime, matches, transcript, quitWhenDone: true);
        session.HelpChance = 0.1;
        session.PauseBetweenMatches = 0.05f;
        // The session signals its end by asking the display to quit. The limit turns a stalled
        // game into a failed test instead of an endless one.
        Assert.True(runtime.RunUntil(() => ((HeadlessDisplay)runtime.Platform.Display).QuitRequested, 200_000));
        // Without the flush, the last lines could still be in the writer's buffer when the stream
        // is read.
        transcript.Flush();
        var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (runtime, prefs, lines);
    }

    [Fact]
    public void Two_hundred_autoplayed_matches_give_the_statistics_their_transcript_tells()
    {
        // The large stock of coins keeps helps affordable throughout, so that they take part in
        // the comparison.
        var (_, prefs, lines) = Autoplay(200, seed: 21, before: p => p.SetInt("game_coins", 100_000));

        // What the transcript says, match by match.
        var results = new List<char>();
        var points = new List<int>();
        var bigTricks = 0;
        foreach (var line in lines)
        {
            switch (line.GetProperty("ev").GetString())
            {
                // Counts as a big trick only if player 1 takes it and it is worth 20 points or
                // more.
                case "trick" when line.GetProperty("winner").GetInt32() == 1 && line.GetProperty("points").GetInt32() >= 20:
                    bigTricks++;
                    break;
                case "result":
                    var p1 = line.GetProperty("points1").GetInt32();
                    var p2 = line.GetProperty("points2").GetInt32();
                    points.Add(p1);
                    results.Add(p1 > p2 ? 'W' : p1 == p2 ? 'D' : 'L');
                    break;
            }
        }
        Assert.Equal(200, results.Count);
        // Splitting at draws and losses leaves the runs of wins: "WWLWD" gives "WW", "W" and "",
        // so the best streak is 2 and the current one, the last piece, is 0.
        var streaks = string.Concat(results).Split('D', 'L');

        // Neither a level nor a number of cards was stored, so the matches belong to the normal
        // level with 3 cards.
        var s = MatchStatistics.read(MatchStatistics.Bucket(GamePref.LEVEL_NORMAL, 3));
        Assert.Equal(200, s.Matches);
        Assert.Equal(results.Count(r => r == 'W'), s.wins);
        Assert.Equal(results.Count(r => r == 'D'), s.Draws);
        Assert.Equal(results.Count(r => r == 'L'), s.Losses);
        Assert.Equal(points.Sum(), s.points);
        Assert.Equal(points.Max(), s.Best);
        Assert.Equal(streaks[^1].Length, s.Streak);
        Assert.Equal(streaks.Max(x => x.Length), s.BestStreak);
        Assert.Equal(bigTricks, s.BigTricks);
        Assert.Equal(string.Concat(results.TakeLast(50)), s.Last);
        Assert.Equal(prefs.GetInt(Grants.HELP_USES), s.Helps);
        // Makes sure the line above did not merely compare 0 with 0.
        Assert.True(s.Helps > 0);
        Assert.Equal(s.wins, GamePref.getWinMatches(GamePref.PLAY_ALONE));
        // All the wins, draws and losses were recorded by the statistics themselves, so nothing is
        // left over as earlier.
        Assert.Equal((0, 0, 0), MatchStatistics.Earlier(GamePref.PLAY_ALONE));
        // Nothing went to another kind of match.
        Assert.All(MatchStatistics.Buckets.Skip(1), b => Assert.Equal(0, MatchStatistics.read(b).Matches));
    }

    [Fact]
    public void Counts_made_before_the_statistics_stay_as_earlier_matches_and_new_ones_go_to_their_kind()
    {
        var (_, prefs, lines) = Autoplay(1, seed: 3, before: p =>
        {
            p.SetInt(GamePref.StatKey(GamePref.WIN_MATCHES, 1), 7);
            p.SetInt(GamePref.StatKey(GamePref.LOOSE_MATCHES, 1), 3);
            p.SetInt(GamePref.StatKey(GamePref.DRAW_MATCHES, 2), 1);
            p.SetInt(GamePref.NCARTES, 4);
            p.SetInt(GamePref.CPU_LEVEL, GamePref.LEVEL_EXPERT);
        });
        // The order is wins, draws, losses. The new match raises the total count but not this
        // remainder, which stays at the 7 and 3 stored beforehand.
        Assert.Equal((7, 0, 3), MatchStatistics.Earlier(GamePref.PLAY_ALONE));
        Assert.Equal((0, 1, 0), MatchStatistics.Earlier(GamePref.PLAY_MULTIPLAYER));
        var s = MatchStatistics.read(MatchStatistics.Bucket(GamePref.LEVEL_EXPERT, 4));
        Assert.Equal(1, s.Matches);
        // Whatever the result of the new match, it adds one to a single counter: 7 + 3 + 1 = 11.
        Assert.Equal(11, GamePref.getWinMatches(1) + GamePref.getLooseMatches(1) + GamePref.getDrawMatches(1));
    }

    [Fact]
    public void The_page_opens_from_the_settings_shows_each_kind_and_charts_the_chosen_one()
    {
        var (runtime, prefs, _) = Autoplay(3, seed: 8, before: p => p.SetInt(GamePref.StatKey(GamePref.WIN_MATCHES, 1), 5));
        runtime.Screens.OpenNow(SceneManagerMirot.ConfigGameScene);
        runtime.Tick(1f / 60f);
        runtime.Scene.Roots.Select(r => r.FindInSubtree("ButtonAllStatistics")).First(n => n != null)!.GetComponent<Button>()!.Click();
        runtime.Tick(1f / 60f);
        var page = runtime.Scene.Roots.Single(r => r.Name == StatisticsPage.RootName).GetComponent<StatisticsPage>()!;

        // The page opens on the first kind, where the three matches were played: its count cell
        // reads 3 and the chart has one active bar per match. The 5 wins stored beforehand appear
        // only in the text on earlier matches.
        Assert.Equal(0, page.Chosen);
        Assert.Equal("3", page.Cells[0][1].Text);
        Assert.Equal(3, page.Bars.Count(b => b.Node.ActiveSelf));
        Assert.Contains("5", page.Earlier!.Text, StringComparison.Ordinal);
        // Nothing was played in this kind, so the three bars from before must be switched off, not
        // left standing.
        page.Choose(4);
        Assert.Equal(0, page.Bars.Count(b => b.Node.ActiveSelf));
        Assert.Equal("0", page.Cells[4][1].Text);

        // Press and release are reported in separate ticks, so the game sees a complete key
        // stroke. It must close the page alone and leave the settings screen open beneath it.
        runtime.Keyboard.ReportKeyDown(Key.Escape);
        runtime.Tick(1f / 60f);
        runtime.Keyboard.ReportKeyUp(Key.Escape);
        runtime.Tick(1f / 60f);
        Assert.DoesNotContain(runtime.Scene.Roots, r => r.Name == StatisticsPage.RootName && !r.IsBeingDestroyed);
        Assert.Equal(SceneManagerMirot.ConfigGameScene, SceneManagerMirot.loadedLevelName());
    }
}
