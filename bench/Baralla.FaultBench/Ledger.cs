namespace Baralla.FaultBench;

/// <summary>What a store holds of the player's progress, read from the file itself.</summary>
internal sealed record Ledger(int Coins, int FirstStart, int DailyRewards, int Wins, int Losses, int Draws, int Helps, string Name,
    bool CountsDailyRewards = true)
{
    public static readonly Ledger Empty = new(0, 0, 0, 0, 0, 0, 0, "");

    public int Played => Wins + Losses + Draws;

    /// <summary>The coins every grant and purchase on record adds up to.</summary>
    public int ExpectedCoins => 250 * FirstStart + 10 * DailyRewards + 10 * Wins - 50 * Helps;

    /// <summary>How far the balance is from what its records say.</summary>
    public int CoinsAdrift => Math.Abs(Coins - ExpectedCoins);

    public static Ledger Read(string db)
    {
        if (!File.Exists(db))
            return Empty;
        Dictionary<string, object> v;
        try
        {
            v = PlainStore.Read(db);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            throw new InvalidOperationException($"the store '{db}' could not be read afterwards: {e.Message}");
        }
        int I(string key) => PlainStore.Int(v, key);
        return new Ledger(
            I("game_coins"), I("firts_time_coins_1"), I("daily_rewards"),
            I("win_matches1") + I("win_matches2"), I("loose_matches1") + I("loose_matches2"), I("draw_matches1") + I("draw_matches2"),
            I("help_uses"),
            v.TryGetValue("username", out var name) ? Convert.ToString(name, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "",
            v.ContainsKey("daily_rewards") || !v.ContainsKey("dailyCoins"));
    }

    /// <summary>Records that went backwards from <paramref name="before"/> to this one: each is progress lost.</summary>
    public int LostSince(Ledger before) =>
        Math.Max(0, before.FirstStart - FirstStart) + Math.Max(0, before.DailyRewards - DailyRewards) + Math.Max(0, before.Wins - Wins)
        + Math.Max(0, before.Losses - Losses) + Math.Max(0, before.Draws - Draws) + Math.Max(0, before.Helps - Helps)
        + (before.Name.Length > 0 && Name != before.Name ? 1 : 0);

    /// <summary>Makes the next start a new day, so that every start pays the daily reward again.</summary>
    public static void MakeTheNextStartANewDay(string db)
    {
        if (!File.Exists(db))
            return;
        PlainStore.Write(db, ("dailyCoins", "0"));
    }

    /// <summary>Files that a store was moved aside to: there must be none, nothing here is damaged.</summary>
    public static int MovedAside(string folder) => Directory.EnumerateFiles(folder, "*.damaged-*").Count();

    /// <summary>Change journals of runs that could not write everything, waiting for the next start.</summary>
    public static int Waiting(string folder) => Directory.EnumerateFiles(folder, "prefs.db.changes-*").Count(f => new FileInfo(f).Length > 0);
}
