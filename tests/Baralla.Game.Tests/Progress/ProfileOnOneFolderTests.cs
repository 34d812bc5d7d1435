/*
 * Runs two games in parallel on one SQLite file while a third connection holds the write lock,
 * then reopens the file and checks the totals. A barrier lets both games and the test thread start
 * together, and an event makes the games wait until the lock is really held before they go on
 * writing. The final counts are exact, so a single lost or doubled write shows up.
 */
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Online.Wire;

namespace Baralla.Game.Tests.Progress;

/// <summary>Two games on one folder, with another program holding the file for a while: the achievement
/// steps, the scores and the reports waiting for the server that both make all add up in the real store.</summary>
public sealed class ProfileOnOneFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-profile-").FullName;

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make deleting the folder
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Two_games_and_an_outside_lock_lose_no_achievement_step_no_score_and_no_waiting_report()
    {
        // Opens and closes the store once so that the file exists before the two games open it
        // together.
        new SqlitePreferences(DbPath).Dispose();
        const int matches = 120;
        // Three parties: the two games and the test thread.
        using var bothReady = new Barrier(3);
        using var lockTaken = new ManualResetEventSlim();
        void Play(int game)
        {
            // The wait of 200 ms is much shorter than the 1500 ms lock, so writes made under the
            // lock cannot simply wait it out.
            using var store = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromMilliseconds(200));
            var runtime = new Runtime(store);
            var client = new LocalProfileClient();
            var signedIn = false;
            client.Authenticate(ok => signedIn = ok);
            // The sign-in answer is expected only after a frame has run.
            runtime.Tick(1f / 60f);
            Assert.True(signedIn);
            bothReady.SignalAndWait();
            for (var i = 0; i < matches; i++)
            {
                // At match 40 of 120 each game stops until the lock is taken, so the writes that
                // follow run into it.
                if (i == matches / 3)
                    lockTaken.Wait();
                client.Increment(GPSID.achievement_ganar_1000, 1);
                // Game 1 reports 1000 to 1119 and game 2 reports 2000 to 2119, so no two scores
                // are equal.
                client.reportScore(1000 * game + i, GPSID.leaderboard_partidas_un_solo_jugador_ganadas);
                if (i == matches / 2)
                    client.Unlock(GPSID.achievement_4_reyes);
                ReportOutbox.Add(ReportKinds.Increment, GPSID.achievement_ganar_1000, 1);
                Thread.Sleep(2);
            }
        }
        var games = new[] { Task.Run(() => Play(1)), Task.Run(() => Play(2)) };
        bothReady.SignalAndWait();
        // The event is set from inside Hold, once the lock is taken.
        OutsideLock.Hold(DbPath, TimeSpan.FromMilliseconds(1500), lockTaken.Set);
        Task.WaitAll(games);

        using var after = new SqlitePreferences(DbPath);
        // LocalProfile is given no store, so a runtime is started on the reopened one before it is
        // read.
        new Runtime(after);
        Assert.Equal(2 * matches, LocalProfile.GetAchievement(GameServiceCatalog.Find(GPSID.achievement_ganar_1000)!).Steps);
        var unlocked = LocalProfile.GetAchievement(GameServiceCatalog.Find(GPSID.achievement_4_reyes)!);
        Assert.True(unlocked.IsUnlocked);
        Assert.NotNull(unlocked.UnlockedAt);
        var board = LocalProfile.GetLeaderboard(GameServiceCatalog.Find(GPSID.leaderboard_partidas_un_solo_jugador_ganadas)!);
        // The highest score is game 2's last one: 2000 + 120 - 1 = 2119.
        Assert.Equal(2000 + matches - 1, board.Best);
        Assert.Equal(LeaderboardScores.RecentCount, board.Recent.Count);
        // One waiting report per match and game adds up to 240.
        Assert.Equal(2 * matches, after.GetInt(ReportOutbox.PENDING + GPSID.achievement_ganar_1000));
    }
}
