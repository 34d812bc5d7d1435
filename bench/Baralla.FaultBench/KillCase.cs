using System.Globalization;

namespace Baralla.FaultBench;

/// <summary>
/// kill -9 at a random moment of headless autoplay, again and again on one folder: at start-up, during the
/// daily reward, in a match, while a win is being recorded. After every kill the store must open, hold
/// every record it held before, and its coins must add up to its records. Each start is made a new day, so
/// the daily reward is paid (and may be killed) every time; the bot buys the help now and then.
/// </summary>
internal static class KillCase
{
    public static CaseResult Run(Settings settings)
    {
        var result = new CaseResult("kill -9 at random moments");
        var folder = settings.FreshFolder("kill");
        var db = Path.Combine(folder, "prefs.db");
        var random = new Random(settings.Seed);
        for (var cycle = 0; cycle < settings.Cycles; cycle++)
        {
            var before = Ledger.Read(db);
            using (var game = GameRun.Start(["--headless", "--autoplay", .. GameRun.BotHelp("0.1"), "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--data-dir", folder]))
            {
                // Mostly within the first second and a half, where start-up and the daily reward are.
                Thread.Sleep(TimeSpan.FromSeconds(0.05 + random.NextDouble() * random.NextDouble() * 2.5));
                game.KillHard();
            }
            Check(result, db, folder, before);
            Ledger.MakeTheNextStartANewDay(db);
            Progress.Report(result, settings.Cycles);
        }
        var end = Ledger.Read(db);
        result.Summary = $"the store after {settings.Cycles} kills: {end.DailyRewards} daily rewards, {end.Wins} wins, {end.Losses} losses, " +
                         $"{end.Draws} draws, {end.Helps} helps bought, {end.Coins} coins";
        return result;
    }

    private static void Check(CaseResult result, string db, string folder, Ledger before)
    {
        Ledger after;
        try
        {
            after = Ledger.Read(db);
        }
        catch (InvalidOperationException e)
        {
            result.Add(0, e.Message);
            return;
        }
        var lost = after.LostSince(before) + after.CoinsAdrift;
        var aside = Ledger.MovedAside(folder);
        result.Add(lost, aside > 0 ? "the store was moved aside" : after.CoinsAdrift > 0 ? $"{after.Coins} coins, records say {after.ExpectedCoins}" : null);
    }
}
