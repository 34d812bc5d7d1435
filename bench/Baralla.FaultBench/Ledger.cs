using Baralla.Engine;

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
        using var store = new SqlitePreferences(db);
        if (store.Status != PreferencesStatus.Saved)
            throw new InvalidOperationException($"the store '{db}' could not be opened afterwards: {store.Problem}");
        return new Ledger(
            store.GetInt("game_coins"),
            store.GetInt("firts_time_coins_1"),
            store.GetInt("daily_rewards"),
            store.GetInt("win_matches1") + store.GetInt("win_matches2"),
            store.GetInt("loose_matches1") + store.GetInt("loose_matches2"),
            store.GetInt("draw_matches1") + store.GetInt("draw_matches2"),
            store.GetInt("help_uses"),
            store.GetString("username"),
            store.HasKey("daily_rewards") || !store.HasKey("dailyCoins"));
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
        using var store = new SqlitePreferences(db);
        store.SetString("dailyCoins", "0");
    }

    /// <summary>Files that a store was moved aside to: there must be none, nothing here is damaged.</summary>
    public static int MovedAside(string folder) => Directory.EnumerateFiles(folder, "*.damaged-*").Count();
}
