/*
 * Covers the player's local game-services profile: what PlayGames reports leave in the store, and
 * how LocalProfile reads it back. Most tests sign in on an in-memory store, with a clock they move
 * by hand when dates matter, then report and compare; one uses a database file to show that the
 * profile survives a restart. Two theories feed damaged text straight to the parsers, and the last
 * test puts such text in the store and goes on playing. Signing in has to come before reporting,
 * since otherwise nothing is recorded.
 */
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Settings;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Game.Tests.Progress;

public sealed class LocalProfileTests : IDisposable
{
    private static readonly DateTime Monday = new(2025, 3, 3, 20, 15, 0);
    private static readonly DateTime Tuesday = new(2025, 3, 4, 9, 30, 5);

    /// <summary>
    /// Only a name at this point; tests that stay in memory never create the folder, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "baralla-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_profile_outlives_the_game_in_the_store_file()
    {
        var path = Path.Combine(_folder, "prefs.db");
        var time = ServicesGame.FixedTime(Monday);
        using (var store = new SqlitePreferences(path))
        {
            store.SetString(GamePref.USERNAME, "Marta");
            ServicesGame.SignedInRuntime(store, time);
            // Unlocks before the clock moves, so the date to expect is Monday itself.
            PlayGames.unlockArchievement(21, false);
            GamePref.saveGameMode(GamePref.PLAY_ALONE);
            for (var won = 1; won <= 3; won++)
            {
                // The clock moves before each report, so the three scores are dated 20:25, 20:35
                // and 20:45, the last being Monday plus 30 minutes.
                time.Advance(TimeSpan.FromMinutes(10));
                PlayGames.reportScore(won);
                PlayGames.unlockArchievementWinGames();
            }
        }

        using (var store = new SqlitePreferences(path))
        {
            // Neither a sign-in nor the fixed clock is set up again: reading needs the store
            // alone, and the dates must come from the file.
            _ = new Runtime(store);
            Assert.Equal("Marta", LocalProfile.PlayerName());
            var trick = LocalProfile.GetAchievement(Entry(GPSID.achievement_conseguir_21_puntos_en_una_ronda));
            Assert.True(trick.IsUnlocked);
            Assert.Equal(Monday, trick.UnlockedAt);
            // One call per won match moves both win achievements, so three wins give three steps
            // on each.
            Assert.Equal(3, LocalProfile.GetAchievement(Entry(GPSID.achievement_ganar_100)).Steps);
            Assert.Equal(3, LocalProfile.GetAchievement(Entry(GPSID.achievement_ganar_1000)).Steps);
            var single = LocalProfile.GetLeaderboard(Entry(GPSID.leaderboard_partidas_un_solo_jugador_ganadas));
            Assert.Equal(3, single.Best);
            // The latest score comes first.
            Assert.Equal([3L, 2L, 1L], single.Recent.Select(r => r.Score));
            Assert.Equal(Monday.AddMinutes(30), single.Recent[0].At);
        }
    }

    [Theory]
    [InlineData(GPSID.achievement_ganar_100, 100)]
    [InlineData(GPSID.achievement_ganar_1000, 1000)]
    public void Increments_add_up_to_the_total_and_the_step_that_reaches_it_dates_the_unlock(string id, int total)
    {
        var time = ServicesGame.FixedTime(Monday);
        ServicesGame.SignedInRuntime(new MemoryPreferences(), time);

        // For a total of 100 this makes 98, and the next call 99. Increments of 0 and -40 change
        // nothing, so the count stays one short of the unlock.
        PlayGames.unlockArchievementIncrement(id, total - 2);
        PlayGames.unlockArchievementIncrementBy1(id);
        PlayGames.unlockArchievementIncrement(id, 0);
        PlayGames.unlockArchievementIncrement(id, -40);
        Assert.Equal(total - 1, Progress(id).Steps);
        Assert.False(Progress(id).IsUnlocked);

        time.Advance(Tuesday - Monday);
        // 99 + 5 would be 104, but the steps stop at the total of 100. This call reaches it, so
        // Tuesday becomes the unlock date, and the further step a day later must not move that
        // date.
        PlayGames.unlockArchievementIncrement(id, 5);
        time.Advance(TimeSpan.FromDays(1));
        PlayGames.unlockArchievementIncrementBy1(id);

        Assert.Equal(total, Progress(id).Steps);
        Assert.True(Progress(id).IsUnlocked);
        Assert.Equal(Tuesday, Progress(id).UnlockedAt);
    }

    [Fact]
    public void An_achievement_keeps_the_date_it_was_first_unlocked()
    {
        var time = ServicesGame.FixedTime(Monday);
        ServicesGame.SignedInRuntime(new MemoryPreferences(), time);

        PlayGames.unlockArchievementQuatroUnos();
        time.Advance(TimeSpan.FromDays(3));
        PlayGames.unlockArchievementQuatroUnos();

        Assert.Equal(Monday, Progress(GPSID.achievement_4_ases).UnlockedAt);
    }

    [Fact]
    public void A_leaderboard_keeps_the_best_score_and_the_five_latest()
    {
        ServicesGame.SignedInRuntime(new MemoryPreferences());

        // Six scores are one more than are kept: the first, 5, drops out, and 9 remains as both
        // the best and the oldest of the list.
        foreach (var score in new[] { 5, 9, 2, 3, 4, 1 })
            PlayGames.reportScore(score, GPSID.leaderboard_partidas_multijugador_ganadas);

        var scores = LocalProfile.GetLeaderboard(Entry(GPSID.leaderboard_partidas_multijugador_ganadas));
        Assert.Equal(9, scores.Best);
        Assert.Equal([1L, 4L, 3L, 2L, 9L], scores.Recent.Select(r => r.Score));
    }

    [Fact]
    public void Nothing_is_recorded_for_a_player_who_has_not_signed_in()
    {
        var store = new MemoryPreferences();
        _ = new Runtime(store, time: ServicesGame.FixedTime(Monday));

        PlayGames.unlockArchievement(22, false);
        PlayGames.unlockArchievementWinGames();
        PlayGames.reportScore(4, GPSID.leaderboard_partidas_un_solo_jugador_ganadas);

        // Looks only for the key prefix of the profile, so other settings the runtime may store do
        // not disturb the test.
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith("gs_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_name_opens_the_same_profile_under_that_name()
    {
        var store = new MemoryPreferences();
        store.SetString(GamePref.USERNAME, "Jugador1234");
        ServicesGame.SignedInRuntime(store);
        PlayGames.unlockArchievementQuatroTreces();

        // Only the name changes and the store stays the same, so the unlocked achievement must not
        // depend on the name it was earned under.
        GamePref.saveUsername("Pau");
        ServicesGame.SignedInRuntime(store);

        Assert.Equal("Pau", LocalProfile.PlayerName());
        Assert.True(Progress(GPSID.achievement_4_treses).IsUnlocked);
    }

    [Theory]
    [InlineData("", 0, false, null)]
    [InlineData("abc", 0, false, null)]
    [InlineData("37", 37, false, null)]
    [InlineData("37|2025-03-03 20:15:00", 37, false, null)] // a date on a locked one is ignored
    [InlineData(" 12 |", 12, false, null)]
    [InlineData("-5|x", 0, false, null)]
    [InlineData("99999999999999999999|", 0, false, null)] // beyond a 64-bit number
    [InlineData("5000|2025-03-03 20:15:00", 100, true, "2025-03-03 20:15:00")]
    [InlineData("100|not a date", 100, true, null)]
    [InlineData("100|2025-13-45 99:99:99", 100, true, null)]
    public void Damaged_achievement_text_reads_as_something_sane(string text, long steps, bool unlocked, string? date)
    {
        // The text is "steps|date", read here against a total of 100. Steps are held between 0 and
        // the total, so 5000 becomes 100 and -5 becomes 0, while a number too large to read counts
        // as 0. The date is used only when the total is reached and the date itself is valid.
        var progress = AchievementProgress.Parse(text, 100);

        Assert.Equal(steps, progress.Steps);
        Assert.Equal(unlocked, progress.IsUnlocked);
        Assert.Equal(date, progress.UnlockedAt is { } at ? ProfileDates.Format(at) : null);
    }

    [Theory]
    [InlineData("", null, new long[0])]
    [InlineData("garbage", null, new long[0])]
    [InlineData("7|", 7L, new long[0])]
    [InlineData("x|1;y;3@bad;;4@2025-03-03 20:15:00", 4L, new long[] { 1, 3, 4 })]
    [InlineData("2|9;1", 9L, new long[] { 9, 1 })] // a best below a recent score is not believed
    [InlineData("|1;2;3;4;5;6;7", 5L, new long[] { 1, 2, 3, 4, 5 })]
    public void Damaged_leaderboard_text_reads_as_something_sane(string text, long? best, long[] recent)
    {
        // The text is "best|score@date;score@date". In "x|1;y;3@bad;;4@..." the best is
        // unreadable, "y" and the empty item are dropped, and 3 stays despite its bad date; that
        // leaves 1, 3, 4 and a best of 4. Of seven scores the first five are kept, and the best is
        // then taken from those, so it is 5 and not 7.
        var scores = LeaderboardScores.Parse(text);

        Assert.Equal(best, scores.Best);
        Assert.Equal(recent, scores.Recent.Select(r => r.Score));
    }

    [Fact]
    public void Damaged_stored_values_neither_stop_the_overlays_nor_later_reports()
    {
        var store = new MemoryPreferences();
        var game = ServicesGame.Start(store);
        foreach (var entry in GameServiceCatalog.All)
            store.SetString((entry.IsAchievement ? LocalProfile.ACHIEVEMENT_PREFIX : LocalProfile.LEADERBOARD_PREFIX) + entry.Id, "|@;\u0000|||x");
        // Must follow the loop, which would otherwise overwrite it with the damaged text.
        store.SetInt(LocalProfile.ACHIEVEMENT_PREFIX + GPSID.achievement_ganar_100, 42); // a number where "steps|date" is kept reads as the steps

        // Opening both overlays makes them read every damaged entry before anything new is
        // reported.
        game.Click("ButtonArchievements");
        game.Frame();
        game.Click("ButtonLeaderBoard");
        game.Frame();
        PlayGames.unlockArchievementWinGames();
        PlayGames.reportScore(3, GPSID.leaderboard_partidas_multijugador_ganadas);

        // The stored integer 42 is taken as steps and the win adds one. On the damaged leaderboard
        // no old best survives, so the new 3 becomes the best.
        Assert.Equal(43, Progress(GPSID.achievement_ganar_100).Steps);
        Assert.Equal(3, LocalProfile.GetLeaderboard(Entry(GPSID.leaderboard_partidas_multijugador_ganadas)).Best);
    }

    private static GameServiceEntry Entry(string id) => GameServiceCatalog.Find(id)!;

    private static AchievementProgress Progress(string id) => LocalProfile.GetAchievement(Entry(id));
}
