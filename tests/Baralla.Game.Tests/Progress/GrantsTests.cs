/*
 * Runs the coin grants (first start, daily reward, win, help) against a SQLite file and checks
 * that the stored counters explain the balance. Constructing a Runtime comes first, since the
 * static Grants and GamePref calls then work on its store. One test kills a grant at a chosen
 * write, the other lets two tasks play on one file. Both end in AssertTheCoinsAddUp, which opens
 * the file afresh.
 */
using Baralla.Engine;
using Baralla.Progress;
using Baralla.Shell;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Game.Tests.Progress;

/// <summary>Each change of the coins and its reason are one step of the real store: a death half-way keeps
/// both or neither, and two games on one file at once lose nothing and pay nothing twice.</summary>
public sealed class GrantsTests : IDisposable
{
    private static readonly long Today = new DateTime(2026, 3, 15).Ticks;

    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-grants-").FullName;

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>coins = 250 + 10 × daily rewards + 10 × wins − 50 × helps, read from the file itself.</summary>
    private void AssertTheCoinsAddUp()
    {
        using var store = new SqlitePreferences(DbPath);
        // After a first start, a help that kept both its parts gives 250 − 50 = 200, and one that
        // kept neither gives 250; any other balance means coins and reason parted.
        var expected = 250 * store.GetInt(AppParams.firtsTimeCoins) + 10 * store.GetInt(Grants.DAILY_REWARDS)
                       + 10 * (store.GetInt("win_matches1") + store.GetInt("win_matches2")) - 50 * store.GetInt(Grants.HELP_USES);
        Assert.Equal(expected, store.GetInt(CoinsHelper.gameCoins));
    }

    public static TheoryData<string, int> Steps()
    {
        var data = new TheoryData<string, int>();
        // Four steps times three write positions make twelve cases. A grant that finishes before
        // its dieAtWrite simply completes, and must add up too.
        foreach (var step in new[] { "first start", "daily", "win", "help" })
            for (var write = 1; write <= 3; write++)
                data.Add(step, write);
        return data;
    }

    /// <summary>
    /// The amounts must match the factors in AssertTheCoinsAddUp. A name without a case runs help,
    /// so a new step needs its own case.
    /// </summary>
    private static void Take(string step)
    {
        switch (step)
        {
            case "first start": Grants.firstStart(); break;
            case "daily": Grants.daily(Today, 10); break;
            case "win": Grants.win(10); break;
            default: Grants.help(50); break;
        }
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_death_at_any_write_of_a_grant_keeps_the_coins_and_their_reason_together(string step, int dieAtWrite)
    {
        using (var store = new SqlitePreferences(DbPath))
        {
            new Runtime(store);
            if (step != "first start")
                Grants.firstStart();
            GamePref.saveGameMode(GamePref.PLAY_ALONE);

            // Wrapped only now, so that the setup writes above do not count towards dieAtWrite.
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
        // Creates the file first, so that both games open an existing one.
        new SqlitePreferences(DbPath).Dispose();
        const int wins = 150;
        var days = new[] { new DateTime(2026, 3, 15), new DateTime(2026, 3, 16), new DateTime(2026, 3, 17) };
        using var bothReady = new Barrier(2);
        void Play()
        {
            using var store = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromSeconds(30));
            new Runtime(store, time: new FakeTimeProvider(new DateTimeOffset(days[0], TimeSpan.Zero)));
            // Holds each game until the other has its Runtime, so that the two first starts
            // compete.
            bothReady.SignalAndWait();
            Grants.firstStart();
            GamePref.saveGameMode(GamePref.PLAY_ALONE);
            for (var i = 0; i < wins; i++)
            {
                Grants.win(10);
                // i = 0, 50 and 100 claim the three days in turn. Both games claim them, yet only
                // three rewards may be stored.
                if (i % 50 == 0)
                    Grants.daily(days[i / 50].Ticks, 10);
                if (i % 40 == 0)
                    Grants.help(50);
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
        // With these counts the balance is 250 + 10 × 3 + 10 × 300 − 50 × 8 = 2880.
        AssertTheCoinsAddUp();
    }
}
