/*
 * Runs the coin grants against a real SQLite preferences file and checks that the coins always
 * match the counters that explain them. A test opens a store on a file in its own temporary folder
 * and builds a Runtime on it, which the static Grants calls then use. Once the work is done the
 * store is closed and the file opened again, so the checks see only what really reached it. The
 * cases cover a death at a chosen write, two games writing at once, a file locked from outside,
 * and flags or dates stored in an unexpected kind.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.Progress;
using Baralla.Settings;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Game.Tests.Progress;

/// <summary>Each change of the coins and its reason are one step of the real store: a death half-way keeps
/// both or neither, and two games on one file at once lose nothing and pay nothing twice.</summary>
public sealed class GrantsTests : IDisposable
{
    private static readonly long Today = new DateTime(2026, 3, 15).Ticks;

    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-grants-").FullName;

    private string DbPath => Path.Combine(_dir, "prefs.db");

    /// <summary>
    /// Needs the stores and connections to be closed already, since an open database file cannot be
    /// deleted on every platform. The tests see to that by disposing each one.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>coins = 250 + 10 × daily rewards + 10 × wins − 50 × helps, read from the file itself.</summary>
    private void AssertTheCoinsAddUp()
    {
        using var store = new SqlitePreferences(DbPath);
        // Fits only tests that pay 10 for a day or a win and take 50 for a help. A first start and
        // one win, for example, must leave 250 + 10 = 260. When nothing was kept, both sides are
        // 0.
        var expected = 250 * store.GetInt(AppParams.firtsTimeCoins) + 10 * store.GetInt(Grants.DAILY_REWARDS)
                       + 10 * (store.GetInt("win_matches1") + store.GetInt("win_matches2")) - 50 * store.GetInt(Grants.HELP_USES);
        Assert.Equal(expected, store.GetInt(CoinsHelper.gameCoins));
    }

    /// <summary>
    /// Gives twelve cases, four grants times three write positions. A grant may finish before the
    /// chosen write is reached; the test accepts that too, because it asks only that the sum holds.
    /// </summary>
    public static TheoryData<string, int> Steps()
    {
        var data = new TheoryData<string, int>();
        foreach (var step in new[] { "first start", "daily", "win", "help" })
            for (var write = 1; write <= 3; write++)
                data.Add(step, write);
        return data;
    }

    private static void Take(string step)
    {
        switch (step)
        {
            case "first start": Grants.FirstStart(); break;
            case "daily": Grants.Daily(Today, 10); break;
            case "win": Grants.Win(10); break;
            default: Grants.Help(50); break;
        }
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_death_at_any_write_of_a_grant_keeps_the_coins_and_their_reason_together(string step, int dieAtWrite)
    {
        using (var store = new SqlitePreferences(DbPath))
        {
            // The preparation runs on the plain store, so its writes do not count towards
            // dieAtWrite. The first start is left out when it is the step under test; otherwise it
            // provides the 250 coins a help is paid from.
            new Runtime(store);
            if (step != "first start")
                Grants.FirstStart();
            GamePref.saveGameMode(GamePref.PLAY_ALONE);

            // From here the static calls go to the store that dies at the chosen write, which
            // passes through to the same file.
            new Runtime(new DyingStore(store, dieAtWrite));
            try
            {
                Take(step);
            }
            catch (DyingStore.KilledException)
            {
                // The process is gone; what the file holds is all that is left.
            }
        }
        AssertTheCoinsAddUp();
    }

    [Fact]
    public void Two_games_on_one_file_count_every_win_and_every_coin_and_pay_each_day_once()
    {
        // Creates the file up front, so the two games do not also race to set it up.
        new SqlitePreferences(DbPath).Dispose();
        const int wins = 150;
        var days = new[] { new DateTime(2026, 3, 15), new DateTime(2026, 3, 16), new DateTime(2026, 3, 17) };
        using var bothReady = new Barrier(2);
        void Play()
        {
            // The wait for the other game's lock is generous, so that slow turns on a busy machine
            // do not end in a timeout.
            using var store = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromSeconds(30));
            new Runtime(store, time: new FakeTimeProvider(new DateTimeOffset(days[0], TimeSpan.Zero)));
            // Both games start together, which makes them compete from the first start on; only
            // one of them may be paid the 250.
            bothReady.SignalAndWait();
            Grants.FirstStart();
            GamePref.saveGameMode(GamePref.PLAY_ALONE);
            for (var i = 0; i < wins; i++)
            {
                Grants.Win(10);
                // Runs at 0, 50 and 100, so each game asks for all three days in order. A game
                // that lags behind may ask for a day the other has already passed, and that must
                // be refused too for the count to end at 3.
                if (i % 50 == 0)
                    Grants.Daily(days[i / 50].Ticks, 10);
                // Runs at 0, 40, 80 and 120, which makes four helps per game.
                if (i % 40 == 0)
                    Grants.Help(50);
            }
        }
        var games = new[] { Task.Run(Play), Task.Run(Play) };
        Task.WaitAll(games);

        using (var store = new SqlitePreferences(DbPath))
        {
            Assert.Equal(2 * wins, store.GetInt("win_matches1"));
            Assert.Equal(days.Length, store.GetInt(Grants.DAILY_REWARDS));
            Assert.Equal(2 * 4, store.GetInt(Grants.HELP_USES));
            Assert.Equal(1, store.GetInt(AppParams.firtsTimeCoins));
        }
        // Adds up to 250 + 10 × 3 + 10 × 300 − 50 × 8 = 2880.
        AssertTheCoinsAddUp();
    }

    [Fact]
    public void Two_games_on_one_file_lose_no_win_and_no_coin_while_another_program_holds_the_file_a_while()
    {
        new SqlitePreferences(DbPath).Dispose();
        const int wins = 120;
        // Three parties: the two games and the test's own thread, which takes the outside lock.
        using var bothReady = new Barrier(3);
        using var lockTaken = new ManualResetEventSlim();
        void Play()
        {
            // Much shorter than the 1500 ms the file is held, so one wait for the lock can run out
            // and the win must still not be lost.
            using var store = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromMilliseconds(200));
            new Runtime(store);
            bothReady.SignalAndWait();
            GamePref.saveGameMode(GamePref.PLAY_ALONE);
            for (var i = 0; i < wins; i++)
            {
                // After 40 wins each game stops until the lock is held, so the lock is sure to
                // fall in the middle of the run and not before or after it.
                if (i == wins / 3)
                    lockTaken.Wait();
                Grants.Win(10);
                Thread.Sleep(2);
            }
        }
        var games = new[] { Task.Run(Play), Task.Run(Play) };
        bothReady.SignalAndWait();
        OutsideLock.Hold(DbPath, TimeSpan.FromMilliseconds(1500), lockTaken.Set);
        Task.WaitAll(games);

        using var after = new SqlitePreferences(DbPath);
        Assert.Equal(2 * wins, after.GetInt("win_matches1"));
        // There is no first start here, so the wins alone make up the coins: 2 × 120 × 10 = 2400.
        Assert.Equal(2 * wins * 10, after.GetInt(CoinsHelper.gameCoins));
    }

    /// <summary>
    /// Writes rows straight into the table, past the preferences class, to get values of any kind
    /// under any key. Kind 0 is an integer, 1 a real number and 2 a text.
    /// </summary>
    private void StoreRaw(params (string Key, long Kind, object Value)[] rows)
    {
        // Opening the store once creates the table that the raw inserts need.
        new SqlitePreferences(DbPath).Dispose();
        // Without pooling the connection lets go of the file when disposed, so the folder can be
        // deleted later.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        foreach (var (key, kind, value) in rows)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($k, $t, $v);";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$t", kind);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
    }

    public static TheoryData<string, long, object, int> FirstStartFlags => new()
    {
        { "text one", 2, "1", 0 },         // given, as text
        { "unreadable", 2, "granted", 0 }, // cannot be read: counts as given
        { "real one", 1, 1.0, 0 },         // given, as a real number
        { "text zero", 2, "0", 250 },      // still due, as text
    };

    [Theory]
    [MemberData(nameof(FirstStartFlags))]
    public void The_first_start_coins_are_paid_only_while_the_flag_reads_as_zero(string what, long kind, object flag, int paid)
    {
        // The coins are stored as text as well, so a payment has to add to a number read from
        // text: 560 + 250 = 810 for the flag "0", and 560 untouched for the others.
        StoreRaw((AppParams.firtsTimeCoins, kind, flag), (CoinsHelper.gameCoins, 2, "560"));
        using (var store = new SqlitePreferences(DbPath))
        {
            new Runtime(store);
            Assert.True(Grants.FirstStart() == (paid > 0), what);
        }
        using var after = new SqlitePreferences(DbPath);
        Assert.Equal(560 + paid, after.GetInt(CoinsHelper.gameCoins));
    }

    [Theory]
    [InlineData(0L)]   // today's date stored as an integer
    [InlineData(2L)]   // ... as text
    public void A_daily_date_stored_as_a_number_still_counts_so_the_reward_is_paid_once(long kind)
    {
        var today = new DateTime(2026, 3, 15).Ticks;
        StoreRaw((DailyCoinsManager.DailyCoins, kind, kind == 2 ? today.ToString(System.Globalization.CultureInfo.InvariantCulture) : today),
            (CoinsHelper.gameCoins, 0, 300L));
        using (var store = new SqlitePreferences(DbPath))
        {
            new Runtime(store);
            Assert.False(Grants.Daily(today, 10));
            // The next day differs from the stored date and pays once; asking again for that day
            // is refused. One payment in three calls gives 300 + 10 = 310.
            Assert.True(Grants.Daily(today + TimeSpan.TicksPerDay, 10));
            Assert.False(Grants.Daily(today + TimeSpan.TicksPerDay, 10));
        }
        using var after = new SqlitePreferences(DbPath);
        Assert.Equal(310, after.GetInt(CoinsHelper.gameCoins));
    }

    [Fact]
    public void An_unreadable_daily_date_pays_nothing_today_and_the_reward_again_tomorrow()
    {
        var today = new DateTime(2026, 3, 15).Ticks;
        StoreRaw((DailyCoinsManager.DailyCoins, 2, "yesterday?"), (CoinsHelper.gameCoins, 0, 300L));
        using (var store = new SqlitePreferences(DbPath))
        {
            new Runtime(store);
            // A date that cannot be read counts as today's reward already taken, so damage never
            // pays extra. The call for the next day does pay, which shows that the reward is not
            // blocked for good.
            Assert.False(Grants.Daily(today, 10));
            Assert.True(Grants.Daily(today + TimeSpan.TicksPerDay, 10));
        }
        using var after = new SqlitePreferences(DbPath);
        Assert.Equal(310, after.GetInt(CoinsHelper.gameCoins));
    }
}
