using Baralla.Shell;

namespace Baralla.Progress;

/// <summary>
/// Every change of the coin balance together with what it is for, each as one transaction of the store:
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
    public static bool firstStart() => Changed(() =>
    {
        if (!App.isFirstCoins())
            return false;
        App.saveFirstCoins(true);
        add(AppParams.firstStartCoins);
        return true;
    });

    /// <summary>Gives <paramref name="coins"/> unless a daily reward was given on the local date
    /// <paramref name="today"/> or later; true when given now.</summary>
    public static bool daily(long today, int coins) => Changed(() =>
    {
        if (DayTicks.DaysBetween(DailyCoinsManager.getTicks(), today) < 1)
            return false;
        Store.SetString(DailyCoinsManager.dailyCoins, DayTicks.Format(today));
        add(coins);
        count(DAILY_REWARDS);
        return true;
    });

    /// <summary>Counts a won match of the current mode and gives its coins.</summary>
    public static void win(int coins) => Changed(() =>
    {
        GamePref.saveWinMatches(GamePref.getWinMatches() + 1);
        add(coins);
        return true;
    });

    /// <summary>Counts a lost match of the current mode.</summary>
    public static void loss() => Store.InTransaction(() => GamePref.saveLooseMatches(GamePref.getLooseMatches() + 1));

    /// <summary>Counts a drawn match of the current mode.</summary>
    public static void draw() => Store.InTransaction(() => GamePref.saveDrawMatches(GamePref.getDrawMatches() + 1));

    /// <summary>Pays <paramref name="price"/> for the help when the balance holds it; true when paid.</summary>
    public static bool help(int price) => Changed(() =>
    {
        if (!CoinsHelper.haveCoins(price))
            return false;
        CoinsHelper.saveCoins((int)Math.Clamp((long)CoinsHelper.getCoins() - price, int.MinValue, int.MaxValue));
        count(HELP_USES);
        return true;
    });

    private static Engine.IPreferences Store => PreferenceStore.Current;

    private static bool Changed(Func<bool> body)
    {
        var changed = Store.InTransaction(body);
        if (changed)
            CoinsHelper.updateCoins();
        return changed;
    }

    private static void add(int coins) => CoinsHelper.saveCoins((int)Math.Min(int.MaxValue, (long)CoinsHelper.getCoins() + coins));

    private static void count(string key) => Store.SetInt(key, Store.GetInt(key) + 1);
}
