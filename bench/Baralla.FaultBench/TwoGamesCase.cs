/*
 * Lets pairs of autoplaying games share one data folder and compares the store they leave with
 * what their transcripts say was played. In each round Run starts both, waits for them, tallies
 * the transcripts with Count, reads prefs.db through Ledger and adds the differences to the
 * CaseResult as lost values. The store is read only after the wait, when both games have had time
 * to write their last match.
 */
using System.Globalization;
using System.Text.Json;

namespace Baralla.FaultBench;

/// <summary>
/// Two games started at the same moment on one fresh folder, each playing its matches: every match either
/// of them played must be counted once, the first-start coins and the daily reward paid once, and the
/// coins must add up to the records.
/// </summary>
internal static class TwoGamesCase
{
    public static CaseResult Run(Settings settings)
    {
        var result = new CaseResult("two games on one folder");
        // The constant gives this case its own sequence of game seeds, which the same bench seed
        // repeats.
        var random = new Random(settings.Seed ^ 0x2222);
        for (var round = 0; round < settings.Rounds; round++)
        {
            var folder = settings.FreshFolder("two-" + round.ToString(CultureInfo.InvariantCulture));
            var transcripts = new[] { Path.Combine(folder, "a.jsonl"), Path.Combine(folder, "b.jsonl") };
            // ToArray starts both games at once; left lazy, the query would start the second only
            // after the wait for the first.
            var games = transcripts.Select(t => GameRun.Start(["--headless", "--autoplay", "--matches", settings.Matches.ToString(CultureInfo.InvariantCulture),
                .. GameRun.BotHelp("0.05"), "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--transcript", t, "--data-dir", folder])).ToArray();
            string? fault = null;
            foreach (var game in games)
            {
                if (!game.WaitForExit(TimeSpan.FromMinutes(10), out var code) || code != 0)
                    fault ??= $"a game ended with {code}: {Tail(game.Log)}";
                game.Dispose();
            }
            var (wins, losses, draws) = Count(transcripts);
            var after = Ledger.Read(Path.Combine(folder, "prefs.db"));
            // A build that does not count its daily rewards shows them in its coins alone.
            var daily = after.CountsDailyRewards ? after.DailyRewards : (after.Coins - 250 * after.FirstStart - 10 * after.Wins + 50 * after.Helps) / 10;
            // Differences count in both directions, so a match stored twice weighs as much as one
            // dropped. With 120/70/10 played, 119/70/10 stored and the daily reward paid twice,
            // two values are lost. CoinsAdrift is left out for a build without a reward count,
            // because there the daily figure was itself worked out from the coins.
            var lost = Math.Abs(wins - after.Wins) + Math.Abs(losses - after.Losses) + Math.Abs(draws - after.Draws)
                       + Math.Abs(1 - daily) + Math.Abs(1 - after.FirstStart) + (after.CountsDailyRewards ? after.CoinsAdrift : 0);
            if (lost > 0)
                fault ??= $"played {wins}/{losses}/{draws}, stored {after.Wins}/{after.Losses}/{after.Draws}, daily paid {daily}, coins {after.Coins}";
            result.Add(lost, fault);
            Directory.Delete(folder, recursive: true);
            Progress.Report(result, settings.Rounds);
        }
        return result;
    }

    /// <summary>
    /// Tallies from the side of points1: 61 to 59 is a win, 60 to 60 a draw. A transcript that does
    /// not exist adds nothing.
    /// </summary>
    internal static (int Wins, int Losses, int Draws) Count(IEnumerable<string> transcripts)
    {
        int wins = 0, losses = 0, draws = 0;
        foreach (var file in transcripts.Where(File.Exists))
        {
            foreach (var line in File.ReadLines(file))
            {
                // Compares the raw text, so "ev" must come first and without spaces; other events
                // are passed over unparsed.
                if (!line.StartsWith("{\"ev\":\"result\"", StringComparison.Ordinal))
                    continue;
                using var doc = JsonDocument.Parse(line);
                var a = doc.RootElement.GetProperty("points1").GetInt32();
                var b = doc.RootElement.GetProperty("points2").GetInt32();
                if (a > b)
                    wins++;
                else if (a < b)
                    losses++;
                else
                    draws++;
            }
        }
        return (wins, losses, draws);
    }

    internal static string Tail(string log) => log.Length > 400 ? log[^400..] : log;
}
