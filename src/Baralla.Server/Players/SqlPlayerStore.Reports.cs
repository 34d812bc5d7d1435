/*
 * Applies batches of client reports to the boards and the achievements, and reads achievement
 * steps back. A batch runs in one write transaction that first locks the player's row, then takes
 * the reports in list order. Each report is checked, its id is claimed in the reports table, and
 * only then does it change a board or an achievement. Claim and effect commit together, so a batch
 * run again after a transient failure, or sent again by the client, does not count twice.
 */
using System.Data.Common;
using Baralla.Online.Wire;

namespace Baralla.Server.Players;

public sealed partial class SqlPlayerStore
{
    /// <summary>Highest score a board takes: the counts of won matches that clients report.</summary>
    public const long MaxScore = 1_000_000_000;

    /// <summary>Most steps one increment may add.</summary>
    public const long MaxIncrement = 1000;

    /// <summary>
    /// Outcomes stand at the same index as their reports. A refused or duplicate report does not
    /// stop the ones after it, but an exception rolls back the whole batch, claimed ids included.
    /// </summary>
    public Task<ReportOutcome[]> ApplyReportsAsync(string playerId, IReadOnlyList<ServiceReport> reports, CancellationToken cancel = default) =>
        WriteAsync(async (c, t) =>
        {
            var outcomes = new ReportOutcome[reports.Count];
            // The player's row is the lock of its reports: two batches of one player apply one after the other.
            var exists = await Sql.ScalarAsync(c, t, $"SELECT id FROM players WHERE id = @id{database.ForUpdate}", cancel, ("id", playerId)).ConfigureAwait(false);
            for (var i = 0; i < reports.Count; i++)
            {
                var report = reports[i];
                outcomes[i] = exists == null
                    ? Refused(report, "unknown player")
                    : await ApplyAsync(c, t, playerId, report, cancel).ConfigureAwait(false);
            }
            return outcomes;
        }, cancel);

    /// <summary>
    /// The check comes before the claim, so a refused report leaves no row and its id can still be
    /// used by a corrected one.
    /// </summary>
    private async Task<ReportOutcome> ApplyAsync(DbConnection c, DbTransaction t, string playerId, ServiceReport report, CancellationToken cancel)
    {
        if (ReportProblem(report) is { } problem)
            return Refused(report, problem);
        var fresh = await Sql.ExecuteAsync(c, t,
            "INSERT INTO reports (player_id, report_id, applied_at) VALUES (@p, @r, @at) ON CONFLICT DO NOTHING", cancel,
            ("p", playerId), ("r", report.Id), ("at", Now)).ConfigureAwait(false);
        // No row inserted means the id was claimed before, by an earlier batch or earlier in this
        // one, so its effect must not be repeated.
        if (fresh == 0)
            return new ReportOutcome { Id = report.Id, Outcome = ReportOutcomes.Duplicate };
        var target = ServiceTargets.Find(report.Target)!;
        switch (report.Kind)
        {
            case ReportKinds.Score:
                // The server keeps the online wins from the results it refereed; a client's count of them is
                // taken (so the client forgets it) and not used.
                if (target.Id != ServiceTargets.OnlineWins)
                    await SetBoardAsync(c, t, target.Id, playerId, report.Value, Now, onlyHigher: true, cancel).ConfigureAwait(false);
                break;
            // Adding the full step count reaches the cap whatever was stored, so an unlock needs
            // no value of its own.
            case ReportKinds.Unlock:
                await AddStepsAsync(c, t, playerId, target, target.TotalSteps, cancel).ConfigureAwait(false);
                break;
            default:
                await AddStepsAsync(c, t, playerId, target, report.Value, cancel).ConfigureAwait(false);
                break;
        }
        return new ReportOutcome { Id = report.Id, Outcome = ReportOutcomes.Applied };
    }

    /// <summary>Why a report cannot be applied, or null when it can.</summary>
    private static string? ReportProblem(ServiceReport report)
    {
        if (!IsReportId(report.Id))
            return "a report id is 1 to 64 letters, digits, '-' or '_'";
        var target = ServiceTargets.Find(report.Target);
        if (target == null)
            return "not one of the game's achievements or leaderboards";
        // The arms are tried from the top: the guarded ones catch a wrong target or value first,
        // so the bare kinds that give null must stay below them. An unlock's value is not looked
        // at.
        return report.Kind switch
        {
            ReportKinds.Score when target.Kind != ServiceTargetKind.Leaderboard => "a score goes to a leaderboard",
            ReportKinds.Score when report.Value is < 0 or > MaxScore => $"a score is 0 to {MaxScore}",
            ReportKinds.Unlock when target.Kind != ServiceTargetKind.Achievement => "only a plain achievement is unlocked in one report",
            ReportKinds.Increment when target.Kind != ServiceTargetKind.IncrementalAchievement => "only an incremental achievement takes steps",
            ReportKinds.Increment when report.Value is < 1 or > MaxIncrement => $"an increment is 1 to {MaxIncrement} steps",
            ReportKinds.Score or ReportKinds.Unlock or ReportKinds.Increment => null,
            _ => "the kind is score, unlock or increment",
        };
    }

    private static bool IsReportId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');

    /// <summary>
    /// Reads the stored steps and writes the capped sum, which relies on the caller's lock on the
    /// player's row: two batches reading the same count would lose one's steps. With 10 total
    /// steps, 8 stored and 5 reported, 13 is capped to 10 and the unlock time is set.
    /// </summary>
    private async Task AddStepsAsync(DbConnection c, DbTransaction t, string playerId, ServiceTarget target, long steps, CancellationToken cancel)
    {
        var stored = await Sql.ScalarAsync(c, t, "SELECT steps FROM achievements WHERE player_id = @p AND achievement = @a", cancel,
            ("p", playerId), ("a", target.Id)).ConfigureAwait(false);
        var before = stored == null ? 0 : Long(stored);
        var after = Math.Min(target.TotalSteps, before + steps);
        // Once the cap is reached, further steps stop here, which also keeps the first unlock time
        // from being overwritten by a later one.
        if (stored != null && after == before)
            return;
        object? unlockedAt = after >= target.TotalSteps ? Now : null;
        await Sql.ExecuteAsync(c, t,
            "INSERT INTO achievements (player_id, achievement, steps, unlocked_at) VALUES (@p, @a, @s, @at) " +
            "ON CONFLICT (player_id, achievement) DO UPDATE SET steps = excluded.steps, unlocked_at = excluded.unlocked_at", cancel,
            ("p", playerId), ("a", target.Id), ("s", after), ("at", unlockedAt)).ConfigureAwait(false);
    }

    /// <summary>
    /// A player without any stored steps, or an unknown one, gets an empty dictionary.
    /// </summary>
    public Task<IReadOnlyDictionary<string, long>> AchievementsAsync(string playerId, CancellationToken cancel = default) =>
        ReadAsync<IReadOnlyDictionary<string, long>>(async (c, t) =>
        {
            var rows = await Sql.QueryAsync(c, t, "SELECT achievement, steps FROM achievements WHERE player_id = @p", r => (r.GetString(0), Long(r.GetValue(1))),
                cancel, ("p", playerId)).ConfigureAwait(false);
            return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
        }, cancel);

    /// <summary>
    /// A refused report may have no id at all, and the outcome then carries an empty one.
    /// </summary>
    private static ReportOutcome Refused(ServiceReport report, string reason) =>
        new() { Id = report.Id ?? "", Outcome = ReportOutcomes.Refused, Reason = reason };
}
