/*
 * Runs the game headless on stores made with plain SQL, disturbs it with a lock, a tiny disk or
 * SIGTERM, and measures what the store lost. Most cases seed a store in a fresh folder, take a
 * Ledger of it, run the game with a transcript, and compare a second Ledger with the first plus
 * the transcript's matches. EarlySigterm instead keeps one folder for all its runs and only checks
 * that no record goes backwards and the coins add up. Changes a game left in journals must be
 * merged by a further start before that second reading, or they would count as lost. Every run
 * ends as one Add on the case's CaseResult.
 */
using System.Diagnostics;
using System.Globalization;

namespace Baralla.FaultBench;

/// <summary>
/// The faults that cost progress or stopped the game before the store kept its changes as changes: two games
/// and an outside lock, a lock at start that ends while the game plays, a small disk, SIGTERM while the store is
/// locked and SIGTERM in the first moments. In each, every match a game played (its transcript says which) must
/// be counted once in the store, read with plain SQL, and the coins must add up to the records.
/// </summary>
internal static class LockAndSignalCases
{
    private static string S(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// With matches null the option is left out, so the game has no match limit and
    /// SigtermUnderLock can count on it still playing when the signal comes.
    /// </summary>
    private static string[] Autoplay(int seed, string folder, string transcript, int? matches) =>
        ["--headless", "--autoplay", .. matches is { } m ? new[] { "--matches", S(m) } : [], "--seed", S(seed),
         "--transcript", transcript, "--data-dir", folder];

    /// <summary>Matches played (by the transcripts) that the store does not count, or counts twice, plus coins off the records.</summary>
    private static int Lost(Ledger before, Ledger after, params string[] transcripts)
    {
        var (wins, losses, draws) = TwoGamesCase.Count(transcripts);
        // Absolute differences catch both missing and doubled matches: 40 wins before, 3 in the
        // transcript and 42 after give 1. A record that falls below its old value counts again in
        // LostSince, and coins count singly, so a win stored without its 10 coins adds 10.
        return Math.Abs(before.Wins + wins - after.Wins) + Math.Abs(before.Losses + losses - after.Losses)
               + Math.Abs(before.Draws + draws - after.Draws) + after.CoinsAdrift + after.LostSince(before);
    }

    // A start that only merges what earlier runs could not write, as the player's next start would.
    private static void NextStart(string folder)
    {
        // No autoplay, so no match is added that the transcripts lack. The exit code is dropped
        // because the store read afterwards is what decides.
        using var game = GameRun.Start(["--headless", "--quit-after", "0.5", "--data-dir", folder]);
        game.WaitForExit(TimeSpan.FromMinutes(1), out _);
    }

    public static CaseResult TwoGamesAndALock(Settings settings)
    {
        var result = new CaseResult("two games + outside lock 12 s");
        // The constant gives this case its own random sequence, while the same bench seed still
        // repeats the run.
        var random = new Random(settings.Seed ^ 0x3333);
        for (var round = 0; round < settings.Runs; round++)
        {
            var folder = settings.FreshFolder("two-lock");
            var db = Path.Combine(folder, "prefs.db");
            var before = Seed(db, random.Next());
            var transcripts = new[] { Path.Combine(folder, "a.jsonl"), Path.Combine(folder, "b.jsonl") };
            // ToArray starts both games here, once. Left lazy, the query would start new games
            // each time Any or WaitAll went through it.
            var games = transcripts.Select(t => GameRun.Start(Autoplay(random.Next(), folder, t, settings.LongMatches))).ToArray();
            Thread.Sleep(1000);
            bool finishedDuringLock;
            // Only writing is blocked here; the games can still read. Disposing the connection
            // rolls its transaction back and frees the store.
            using (PlainStore.Hold(db, wholeFile: false))
            {
                Thread.Sleep(12_000);
                // Must be asked while the lock is still held: afterwards a game that ended under
                // the lock looks like one that outlasted it.
                finishedDuringLock = games.Any(g => g.HasExited);
            }
            var fault = WaitAll(games);
            if (Ledger.Waiting(folder) > 0)
                NextStart(folder);
            var after = Ledger.Read(db);
            var lost = Lost(before, after, transcripts);
            // The journals are counted after NextStart, so the number tells what even a further
            // start did not merge.
            result.Add(lost, fault ?? (lost > 0 ? $"{lost} lost; {Ledger.Waiting(folder)} journals waiting" : null));
            // Goes straight to the notes and not through Add: the round tested less than intended,
            // but nothing failed.
            if (finishedDuringLock)
                result.Notes.Add($"round {round + 1}: a game finished while the lock was held; give more --long-matches");
            Progress.Report(result, settings.Runs);
        }
        return result;
    }

    public static CaseResult LockAtStart(Settings settings)
    {
        var result = new CaseResult("lock at start, ends at 10 s");
        var random = new Random(settings.Seed ^ 0x4444);
        for (var run = 0; run < settings.Runs; run++)
        {
            // Each run covers both kinds of lock, hence twice settings.Runs in the progress
            // report.
            foreach (var wholeFile in new[] { false, true })
            {
                var folder = settings.FreshFolder("lock-start");
                var db = Path.Combine(folder, "prefs.db");
                var before = Seed(db, random.Next());
                var transcript = Path.Combine(folder, "t.jsonl");
                // Declared outside the lock's block because the game plays on after the release;
                // WaitAll disposes it.
                GameRun game;
                var clock = Stopwatch.StartNew();
                // The lock is taken before the game starts, so the game meets it on first opening
                // the store. With wholeFile it cannot even read.
                using (PlainStore.Hold(db, wholeFile))
                {
                    game = GameRun.Start(Autoplay(random.Next(), folder, transcript, settings.LongMatches / 2));
                    while (clock.Elapsed.TotalSeconds < 10)
                        Thread.Sleep(50);
                    if (game.HasExited)
                        result.Notes.Add("a game finished while the lock was held; give more --long-matches");
                }
                var fault = WaitAll([game]);
                if (Ledger.Waiting(folder) > 0)
                    NextStart(folder);
                var after = Ledger.Read(db);
                var lost = Lost(before, after, transcript);
                result.Add(lost, fault ?? (lost > 0 ? $"{(wholeFile ? "whole file" : "writing")}: {lost} lost" : null));
                Progress.Report(result, 2 * settings.Runs);
            }
        }
        return result;
    }

    public static CaseResult SmallDisk(Settings settings)
    {
        var result = new CaseResult("200 KB free beside the store");
        if (!GameRun.IsRoot)
        {
            result.Summary = "skipped: a small disk of its own needs root to mount";
            return result;
        }
        var random = new Random(settings.Seed ^ 0x5555);
        for (var run = 0; run < settings.Runs; run++)
        {
            var folder = settings.FreshFolder("small-disk");
            var disk = Path.Combine(folder, "disk");
            Directory.CreateDirectory(disk);
            // Mounted before seeding, since a mount over the folder would hide a store already in
            // it.
            Run("mount", "-t", "tmpfs", "-o", "size=208k,mode=0777", "tmpfs", disk);
            try
            {
                var db = Path.Combine(disk, "prefs.db");
                var before = Seed(db, random.Next());
                // Kept outside the small disk, so the transcript takes none of its space and stays
                // complete when the disk fills up.
                var transcript = Path.Combine(folder, "t.jsonl");
                using var game = GameRun.Start(Autoplay(random.Next(), disk, transcript, settings.LongMatches / 2));
                var fault = WaitAll([game]);
                // No further start comes first here: the game itself must have brought everything
                // into the store.
                var after = Ledger.Read(db);
                var lost = Lost(before, after, transcript);
                // WaitAll has disposed the game by now, but its log is kept in GameRun's own
                // buffer and can still be read.
                result.Add(lost, fault ?? (lost > 0 ? $"{lost} lost; the log says: {Tail(game.Log, "saving")}" : null));
            }
            finally
            {
                // Unmounting needs every file on the disk closed: WaitAll has seen the game end,
                // and PlainStore opens its connections without pooling.
                Run("umount", disk);
            }
            Progress.Report(result, settings.Runs);
        }
        return result;
    }

    public static CaseResult SigtermUnderLock(Settings settings)
    {
        var result = new CaseResult("SIGTERM under a lock");
        var random = new Random(settings.Seed ^ 0x6666);
        var closing = new List<double>();
        for (var run = 0; run < 2 * settings.Runs; run++)
        {
            var folder = settings.FreshFolder("term-lock");
            var db = Path.Combine(folder, "prefs.db");
            var before = Seed(db, random.Next());
            var transcript = Path.Combine(folder, "t.jsonl");
            using var game = GameRun.Start(Autoplay(random.Next(), folder, transcript, null));
            Thread.Sleep(1500);
            string? fault = null;
            // Even runs block writing, odd runs the whole file.
            using (PlainStore.Hold(db, wholeFile: run % 2 == 1))
            {
                Thread.Sleep(1500);
                var clock = Stopwatch.StartNew();
                game.Signal(15);
                // Waits inside the lock's block, so the game has to close without getting the
                // store back. After 60 s it is killed and the code is -1.
                if (!game.WaitForExit(TimeSpan.FromSeconds(60), out var code) || code != 0)
                    fault = $"the game did not close properly (exit {code})";
                closing.Add(clock.Elapsed.TotalSeconds);
            }
            // Always run, as changes made under the lock could not enter the store before the game
            // closed.
            NextStart(folder);
            var after = Ledger.Read(db);
            var lost = Lost(before, after, transcript);
            result.Add(lost, fault ?? (lost > 0 ? $"{lost} lost; {Ledger.Waiting(folder)} journals waiting" : null));
            Progress.Report(result, 2 * settings.Runs);
        }
        closing.Sort();
        // The list is sorted, so the middle entry is the median; for an even count it is the upper
        // of the two, as 0.9 in 0.4, 0.5, 0.9, 1.2. Needs at least one run.
        result.Summary = $"closing took {closing[closing.Count / 2]:0.00} s (median), {closing[^1]:0.00} s at most";
        return result;
    }

    public static CaseResult EarlySigterm(Settings settings)
    {
        var result = new CaseResult("SIGTERM in the first 0.2 s");
        var folder = settings.FreshFolder("term-early");
        var db = Path.Combine(folder, "prefs.db");
        var random = new Random(settings.Seed ^ 0x7777);
        int closed = 0, beforeMain = 0;
        // A third of the kill cycles but at least 10: 100 gives 33, 20 gives 10.
        var runs = Math.Max(10, settings.Cycles / 3);
        for (var run = 0; run < runs; run++)
        {
            var before = Ledger.Read(db);
            // Remembered to prove below that a game ended by the runtime did not create the store.
            var existed = File.Exists(db);
            using var game = GameRun.Start(["--headless", "--autoplay", "--seed", S(random.Next()), "--data-dir", folder]);
            Thread.Sleep(TimeSpan.FromSeconds(run == 0 ? 0.05 : 0.02 + random.NextDouble() * 0.18));
            game.Signal(15);
            string? fault = null;
            if (!game.WaitForExit(TimeSpan.FromSeconds(60), out var code))
                fault = "the game did not close";
            else if (code == 0 && game.Log.Contains("closing the game", StringComparison.Ordinal))
                closed++;
            else if (code != 0 && File.Exists(db) == existed && !game.Log.Contains("Baralla", StringComparison.Ordinal))
                beforeMain++; // ended by the runtime before the game's first line: nothing was touched
            else
                fault = $"ended without closing (exit {code}): {TwoGamesCase.Tail(game.Log)}";
            Ledger after;
            try
            {
                after = Ledger.Read(db);
            }
            catch (InvalidOperationException e)
            {
                result.Add(0, e.Message);
                continue;
            }
            // Without a transcript, new records are accepted as they are; only a drop or coins off
            // the records count.
            var lost = after.LostSince(before) + after.CoinsAdrift;
            result.Add(lost, fault);
            // Lets the daily reward fall due at each start, so the signal can also hit its
            // payment.
            Ledger.MakeTheNextStartANewDay(db);
            Progress.Report(result, runs);
        }
        result.Summary = $"{closed} closed properly, {beforeMain} ended by the runtime before the game had started (nothing touched)";
        return result;
    }

    // A store with some months of play in it, as UnavailableStoreCase makes them.
    private static Ledger Seed(string db, int seed)
    {
        var random = new Random(seed);
        var (days, wins, losses) = (random.Next(1, 60), random.Next(0, 200), random.Next(0, 200));
        // The coins must follow Ledger.ExpectedCoins, or every run starts adrift: 20 days and 30
        // wins give 250 + 200 + 300 = 750. Draws and helps are left out and read as 0.
        PlainStore.Write(db,
            ("firts_time_coins_1", 1), ("daily_rewards", days), ("dailyCoins", DateTime.Today.Ticks.ToString(CultureInfo.InvariantCulture)),
            ("win_matches1", wins), ("loose_matches1", losses), ("game_coins", 250 + 10 * days + 10 * wins),
            ("game_mode", 1), ("username", "Player" + S(seed)));
        return Ledger.Read(db);
    }

    /// <summary>
    /// Waits for the games in turn, up to ten minutes each, and disposes them all even after a
    /// fault; only the first fault is returned, or null when every game ended with 0.
    /// </summary>
    private static string? WaitAll(IEnumerable<GameRun> games)
    {
        string? fault = null;
        foreach (var game in games)
        {
            if (!game.WaitForExit(TimeSpan.FromMinutes(10), out var code) || code != 0)
                fault ??= $"a game ended with {code}: {TwoGamesCase.Tail(game.Log)}";
            game.Dispose();
        }
        return fault;
    }

    private static string Tail(string log, string word) =>
        string.Join(" | ", log.Split('\n').Where(l => l.Contains(word, StringComparison.OrdinalIgnoreCase)).TakeLast(3));

    private static void Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        // A failed mount has to stop the case, or the store would land in the ordinary folder and
        // no small disk would be tested.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed ({process.ExitCode})");
    }
}
