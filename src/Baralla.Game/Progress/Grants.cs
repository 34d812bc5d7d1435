using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Progress;

/// <summary>
/// Every change of the coin balance together with what it is for, each as one change of the store (written
/// as additions with their conditions, so a late write still adds to what another game stored meanwhile):
/// the first-start coins with "firts_time_coins_1", the daily reward with "dailyCoins", a win's coins with
/// the won-match count, a help's price with its use. A kill at any instant keeps both or neither, so the
/// balance always equals 250 + 10 × daily rewards + 10 × wins − 50 × helps. Flying coins only show a
/// balance that is already stored (<see cref="CoinGrant"/>).
/// </summary>
public static class Grants
{
    /// <summary>How many daily rewards have been given (a count of our own, beside "dailyCoins").</summary>
    public const string DAILY_REWARDS = "daily_rewards";

    /// <summary>How many times the paid help was bought.</summary>
    public const string HELP_USES = "help_uses";

    /// <summary>Gives the first-start coins unless they were given; true when given now.</summary>
    public static bool FirstStart() => Changed(new StoreChange()
        .WhenZero(AppParams.firtsTimeCoins)
        .Set(AppParams.firtsTimeCoins, 1)
        .Add(CoinsHelper.gameCoins, AppParams.FirstStartCoins));

    /// <summary>Gives <paramref name="coins"/> unless a daily reward was given on the local date
    /// <paramref name="today"/> or later; true when given now.</summary>
    public static bool Daily(long today, int coins)
    {
        var stored = Store.GetString(DailyCoinsManager.DailyCoins, "0");
        if (!DayTicks.TryParse(stored, out var last))
        {
            // Never paid again because the date cannot be read: it counts as today's, and today is stored.
            Logs.warn("The date of the last daily reward ('" + stored + "') cannot be read; it counts as today.");
            Store.SetString(DailyCoinsManager.DailyCoins, DayTicks.Format(today));
            return false;
        }
        // A number outside the calendar counts as day zero; it is written so, for the condition below to see.
        if (last == 0 && stored.Trim() != "0")
            Store.SetString(DailyCoinsManager.DailyCoins, "0");
        return Changed(new StoreChange()
            .WhenAtMost(DailyCoinsManager.DailyCoins, today - TimeSpan.TicksPerDay)
            .Set(DailyCoinsManager.DailyCoins, DayTicks.Format(today))
            .Add(CoinsHelper.gameCoins, coins)
            .Add(DAILY_REWARDS, 1));
    }

    /// <summary>Counts a won match of the current mode and gives its coins; <paramref name="won"/> is what the
    /// player took in it, for the statistics.</summary>
    public static void Win(int coins, IReadOnlyList<Rules.Card>? won = null) =>
        Changed(result(GamePref.WIN_MATCHES, MatchStatistics.Won, won).Add(CoinsHelper.gameCoins, coins));

    /// <summary>Counts a lost match of the current mode.</summary>
    public static void Loss(IReadOnlyList<Rules.Card>? won = null) => Store.Apply(result(GamePref.LOOSE_MATCHES, MatchStatistics.Lost, won));

    /// <summary>Counts a drawn match of the current mode.</summary>
    public static void Draw(IReadOnlyList<Rules.Card>? won = null) => Store.Apply(result(GamePref.DRAW_MATCHES, MatchStatistics.Drawn, won));

    // One change counts the result, its statistics and, against the CPU, ends the match that was kept for
    // it: a kill can neither count it twice (by continuing it again) nor lose any of it.
    private static StoreChange result(string counter, char outcome, IReadOnlyList<Rules.Card>? won)
    {
        var mode = GamePref.getGameMode();
        var change = new StoreChange().Add(GamePref.StatKey(counter, mode), 1);
        if (mode == GamePref.PLAY_ALONE)
            change.Set(GamePref.SAVED_MATCH, "");
        var bucket = mode == GamePref.PLAY_MULTIPLAYER ? MatchStatistics.OnlineBucket : MatchStatistics.CurrentBucket;
        if (bucket != null && won != null)
            MatchStatistics.Count(change, bucket, outcome, won.Sum(c => c.getValor()), MatchStatistics.BigTricks(won));
        return change;
    }

    /// <summary>Pays <paramref name="price"/> for the help when the balance holds it; true when paid.</summary>
    public static bool Help(int price) => Changed(new StoreChange()
        .WhenAtLeast(CoinsHelper.gameCoins, price)
        .Add(CoinsHelper.gameCoins, -price)
        .Add(HELP_USES, 1)
        .Also(MatchStatistics.HelpBought));

    private static Engine.IPreferences Store => PreferenceStore.Current;

    private static bool Changed(StoreChange change)
    {
        var changed = Store.Apply(change);
        if (changed)
            CoinsHelper.updateCoins();
        return changed;
    }
}
