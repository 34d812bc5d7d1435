using System.Globalization;

namespace Baralla.FaultBench;

/// <summary>
/// A store that is only unavailable — locked by another program, read-only, unreadable, in a folder the game
/// may not write, or on a full disk — must never cost what it holds: the game plays its matches (it does not
/// hang or quit), and afterwards the store still opens with every record it held, its coins adding up.
/// </summary>
internal static class UnavailableStoreCase
{
    private const int Matches = 3;

    public static CaseResult Locked(Settings settings) => Run(settings, "locked store", ["writing", "whole file"], (variant, db, folder) =>
    {
        return (PlainStore.Hold(db, variant == "whole file"), false, null);
    });

    public static CaseResult ReadOnly(Settings settings) => Run(settings, "read-only store", ["read-only file", "unreadable file", "read-only folder", "read-only file and folder"], (variant, db, folder) =>
    {
        switch (variant)
        {
            case "read-only file and folder":
                File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
                break;
            case "read-only file":
                File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "unreadable file":
                File.SetUnixFileMode(db, UnixFileMode.None);
                break;
            default:
                File.SetUnixFileMode(db, (UnixFileMode)0b110_110_110);
                File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
                break;
        }
        return (null, true, null);
    });

    public static CaseResult FullDisk(Settings settings) => Run(settings, "full disk", ["no room to grow"], (_, _, _) => (null, false, 48));

    /// <summary>
    /// Hold may be null, when nothing has to stay open during the game; the other two values go on
    /// to GameRun.Start.
    /// </summary>
    private delegate (IDisposable? Hold, bool AsPlayer, int? FileSizeLimitKb) Fault(string variant, string db, string folder);

    private static CaseResult Run(Settings settings, string name, string[] variants, Fault fault)
    {
        var result = new CaseResult(name);
        var total = settings.Runs * variants.Length;
        var seed = settings.Seed;
        for (var run = 0; run < settings.Runs; run++)
        {
            foreach (var variant in variants)
            {
                var folder = settings.FreshFolder("unavailable");
                var db = Path.Combine(folder, "prefs.db");
                var before = Progressed(db, ++seed);
                var (hold, asPlayer, limit) = fault(variant, db, folder);
                string? problem;
                using (hold)
                {
                    using var game = GameRun.Start(["--headless", "--autoplay", "--matches", Matches.ToString(CultureInfo.InvariantCulture),
                        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", folder], asPlayer, limit);
                    problem = game.WaitForExit(TimeSpan.FromMinutes(2), out var code) && code == 0
                        ? null
                        : $"{variant}: the game did not finish its matches (exit {code}): {TwoGamesCase.Tail(game.Log)}";
                    // In a folder the game may not write, SQLite cannot make the log's shared memory: the game must
                    // still read the store, not play on a fresh profile.
                    if (variant.Contains("read-only", StringComparison.Ordinal) && game.Log.Contains("could not be read at all", StringComparison.Ordinal))
                        problem ??= $"{variant}: the store was not read; the game played on a fresh profile";
                }
                Restore(db, folder);
                var after = Ledger.Read(db);
                var lost = after.LostSince(before) + after.CoinsAdrift;
                if (Ledger.MovedAside(folder) > 0)
                    problem ??= $"{variant}: the store was moved aside";
                else if (lost > 0)
                    problem ??= $"{variant}: {lost} values lost";
                result.Add(lost, problem);
                Progress.Report(result, total);
            }
        }
        return result;
    }

    // A store with some months of play in it: first start, a few days, wins, losses and helps.
    private static Ledger Progressed(string db, int seed)
    {
        var random = new Random(seed);
        var (days, wins, losses, helps) = (random.Next(1, 60), random.Next(0, 200), random.Next(0, 200), random.Next(0, 5));
        PlainStore.Write(db,
            ("firts_time_coins_1", 1), ("daily_rewards", days), ("dailyCoins", new DateTime(2020, 1, 1).Ticks.ToString(CultureInfo.InvariantCulture)),
            ("win_matches1", wins), ("loose_matches1", losses), ("help_uses", helps), ("game_coins", 250 + 10 * days + 10 * wins - 50 * helps),
            ("game_mode", 1), ("username", "Player" + seed.ToString(CultureInfo.InvariantCulture)));
        return Ledger.Read(db);
    }

    /// <summary>
    /// Runs after every variant, and covers files that appeared in the folder during the game as
    /// well as the store.
    /// </summary>
    private static void Restore(string db, string folder)
    {
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        foreach (var file in Directory.EnumerateFiles(folder))
            File.SetUnixFileMode(file, (UnixFileMode)0b110_110_110);
    }
}
