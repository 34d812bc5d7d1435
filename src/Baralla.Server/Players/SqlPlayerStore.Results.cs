/*
 * Records a finished match together with all it changes: both ratings, the win, draw and loss
 * counts, and the boards. One write transaction looks for the result's id, locks both players,
 * computes the new ratings and inserts the result. Only a fresh insert goes on to touch players
 * and boards, so recording the same id again changes nothing and returns the stored ratings with
 * IsNew false.
 */
using System.Data.Common;
using Baralla.Online.Wire;

namespace Baralla.Server.Players;

public sealed partial class SqlPlayerStore
{
    /// <summary>
    /// FindResultAsync reads these columns by position, so a change of order here must be made
    /// there and in the insert's values too. The winner is written after them and not read back.
    /// </summary>
    private const string ResultColumns =
        "id, played_at, player1, player2, points1, points2, forfeited_by, deck_hash, " +
        "rating1_before, rating1_after, rating2_before, rating2_after, provisional1, provisional2";

    public Task<RecordedResult> RecordAsync(MatchResult result, CancellationToken cancel = default)
    {
        // Thrown straight from the call, not through the task, before any connection is opened.
        // With one id on both sides, both updates below would land on the same row.
        if (result.Player1 == result.Player2)
            throw new ArgumentException("A player cannot play itself.", nameof(result));
        return WriteAsync(async (c, t) =>
        {
            if (await FindResultAsync(c, t, result.Id, cancel).ConfigureAwait(false) is { } recorded)
                return recorded;

            // Both rows locked in one order, so two results of the same players on two nodes queue, never deadlock.
            var players = await Sql.QueryAsync(c, t,
                $"SELECT {PlayerColumns} FROM players WHERE id IN (@a, @b) ORDER BY id{database.ForUpdate}", ReadPlayer, cancel,
                ("a", result.Player1), ("b", result.Player2)).ConfigureAwait(false);
            // The rows come back in id order, not in the order of the match, so each player is
            // picked by id.
            var first = players.Find(p => p.Id == result.Player1) ?? throw new InvalidOperationException($"No player {result.Player1}.");
            var second = players.Find(p => p.Id == result.Player2) ?? throw new InvalidOperationException($"No player {result.Player2}.");
            var (rating1, rating2) = Glicko2.Match(first.Rating, second.Rating, result.Score1);
            // These copies carry the new rating and game count, but Wins, Draws and Losses still
            // hold the values from before the match.
            var after1 = first with { Rating = rating1, Games = first.Games + 1 };
            var after2 = second with { Rating = rating2, Games = second.Games + 1 };

            var inserted = await Sql.ExecuteAsync(c, t,
                $"INSERT INTO results ({ResultColumns}, winner) VALUES (@id, @at, @p1, @p2, @s1, @s2, @forfeit, @deck, " +
                "@r1b, @r1a, @r2b, @r2a, @prov1, @prov2, @winner) ON CONFLICT (id) DO NOTHING", cancel,
                ("id", result.Id), ("at", result.At.ToUnixTimeMilliseconds()), ("p1", result.Player1), ("p2", result.Player2),
                ("s1", result.Points1), ("s2", result.Points2), ("forfeit", result.ForfeitedBy), ("deck", result.DeckHash),
                ("r1b", first.Rating.Value), ("r1a", rating1.Value), ("r2b", second.Rating.Value), ("r2a", rating2.Value),
                ("prov1", after1.IsProvisional ? 1 : 0), ("prov2", after2.IsProvisional ? 1 : 0), ("winner", result.Winner)).ConfigureAwait(false);
            if (inserted == 0)
            {
                // Another node wrote it while this one waited for the players' rows.
                return await FindResultAsync(c, t, result.Id, cancel).ConfigureAwait(false)
                    ?? throw new InvalidOperationException($"Result {result.Id} neither inserted nor found.");
            }

            // Winner is 1 or 2 for that player and 0 for a draw. With 2, the first player's update
            // gets lost and the second's gets won.
            var winner = result.Winner;
            await UpdateRatedAsync(c, t, after1, winner == 1, winner == 0, winner == 2, cancel).ConfigureAwait(false);
            await UpdateRatedAsync(c, t, after2, winner == 2, winner == 0, winner == 1, cancel).ConfigureAwait(false);
            var at = result.At.ToUnixTimeMilliseconds();
            // A rating can fall, so the board takes any changed value, stamped with the time of
            // the match rather than the time of this write.
            await SetBoardAsync(c, t, ServiceTargets.RatingBoard, after1.Id, after1.ShownRating, at, onlyHigher: false, cancel).ConfigureAwait(false);
            await SetBoardAsync(c, t, ServiceTargets.RatingBoard, after2.Id, after2.ShownRating, at, onlyHigher: false, cancel).ConfigureAwait(false);
            if (winner != 0)
            {
                // Wins was read before the update above raised it in the table, hence the added
                // one: a player read with 7 wins goes on the board with 8.
                var won = winner == 1 ? after1 : after2;
                await SetBoardAsync(c, t, ServiceTargets.OnlineWins, won.Id, won.Wins + 1, at, onlyHigher: true, cancel).ConfigureAwait(false);
            }
            return new RecordedResult(result,
                new RatingChange(first.Id, first.ShownRating, after1.ShownRating, after1.IsProvisional),
                new RatingChange(second.Id, second.ShownRating, after2.ShownRating, after2.IsProvisional),
                IsNew: true);
        }, cancel);
    }

    /// <summary>
    /// The counts are raised in SQL, but the rating is overwritten with a value computed from the
    /// row read earlier. That holds only while the caller keeps the row locked; otherwise another
    /// match's rating change could be lost.
    /// </summary>
    private static Task<int> UpdateRatedAsync(DbConnection c, DbTransaction t, PlayerProfile rated, bool won, bool drew, bool lost, CancellationToken cancel) =>
        Sql.ExecuteAsync(c, t,
            "UPDATE players SET rating = @r, deviation = @d, volatility = @v, games = games + 1, " +
            "wins = wins + @w, draws = draws + @dr, losses = losses + @l WHERE id = @id", cancel,
            ("r", rated.Rating.Value), ("d", rated.Rating.Deviation), ("v", rated.Rating.Volatility),
            ("w", won ? 1 : 0), ("dr", drew ? 1 : 0), ("l", lost ? 1 : 0), ("id", rated.Id));

    /// <summary>
    /// Gives null when no result has this id. The shown ratings are worked out again from the
    /// stored raw values, while the provisional flags are those saved with the match.
    /// </summary>
    private static async Task<RecordedResult?> FindResultAsync(DbConnection c, DbTransaction t, string id, CancellationToken cancel)
    {
        var rows = await Sql.QueryAsync(c, t, $"SELECT {ResultColumns} FROM results WHERE id = @id", r =>
        {
            // The time is column 1 but the constructor's last argument. It comes back in UTC and
            // to the millisecond, since only Unix milliseconds are stored.
            var result = new MatchResult(r.GetString(0), r.GetString(2), r.GetString(3), Int(r, 4), Int(r, 5), Int(r, 6), r.GetString(7),
                DateTimeOffset.FromUnixTimeMilliseconds(Long(r.GetValue(1))));
            return new RecordedResult(result,
                new RatingChange(result.Player1, PlayerProfile.Shown(r.GetDouble(8)), PlayerProfile.Shown(r.GetDouble(9)), Int(r, 12) == 1),
                new RatingChange(result.Player2, PlayerProfile.Shown(r.GetDouble(10)), PlayerProfile.Shown(r.GetDouble(11)), Int(r, 13) == 1),
                IsNew: false);
        }, cancel, ("id", id)).ConfigureAwait(false);
        return rows.FirstOrDefault();
    }
}
