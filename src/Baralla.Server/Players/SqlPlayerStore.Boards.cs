using System.Data.Common;
using Baralla.Online.Wire;

namespace Baralla.Server.Players;

public sealed partial class SqlPlayerStore
{
    // A board's order: higher first; at equal values whoever got there first, then the public id, so every
    // read gives one order. The rank is the competition rank: equal values share it ("1, 2, 2, 4").
    private const string RowColumns =
        "b.player_id, p.name, b.score, " +
        "(SELECT COUNT(*) FROM board_scores x WHERE x.board = b.board AND x.score > b.score) + 1, b.board, p.games";

    private const string Before =
        "(b.score > @s OR (b.score = @s AND (b.reached_at < @at OR (b.reached_at = @at AND b.player_id < @p))))";

    private const string After =
        "(b.score < @s OR (b.score = @s AND (b.reached_at > @at OR (b.reached_at = @at AND b.player_id > @p))))";

    public Task<IReadOnlyList<LeaderboardRow>> TopAsync(string board, int top, CancellationToken cancel = default) =>
        ReadAsync<IReadOnlyList<LeaderboardRow>>(async (c, t) => await Sql.QueryAsync(c, t,
            $"SELECT {RowColumns} FROM board_scores b JOIN players p ON p.id = b.player_id WHERE b.board = @board " +
            "ORDER BY b.score DESC, b.reached_at, b.player_id LIMIT @top", ReadRow, cancel,
            ("board", board), ("top", top)).ConfigureAwait(false), cancel);

    public Task<IReadOnlyList<LeaderboardRow>> AroundAsync(string board, string playerId, int eachSide, CancellationToken cancel = default) =>
        ReadAsync<IReadOnlyList<LeaderboardRow>>(async (c, t) =>
        {
            var mine = await Sql.QueryAsync(c, t, "SELECT score, reached_at FROM board_scores WHERE board = @board AND player_id = @p",
                r => (Score: Long(r.GetValue(0)), At: Long(r.GetValue(1))), cancel, ("board", board), ("p", playerId)).ConfigureAwait(false);
            if (mine.Count == 0)
                return [];
            var (score, at) = mine[0];
            (string, object?)[] where = [("board", board), ("p", playerId), ("s", score), ("at", at), ("n", 2 * eachSide)];
            var from = "FROM board_scores b JOIN players p ON p.id = b.player_id WHERE b.board = @board AND ";
            var above = await Sql.QueryAsync(c, t, $"SELECT {RowColumns} {from}{Before} ORDER BY b.score, b.reached_at DESC, b.player_id DESC LIMIT @n",
                ReadRow, cancel, where).ConfigureAwait(false);
            var self = await Sql.QueryAsync(c, t, $"SELECT {RowColumns} {from}b.player_id = @p", ReadRow, cancel, where).ConfigureAwait(false);
            var below = await Sql.QueryAsync(c, t, $"SELECT {RowColumns} {from}{After} ORDER BY b.score DESC, b.reached_at, b.player_id LIMIT @n",
                ReadRow, cancel, where).ConfigureAwait(false);
            // Ten others when the board has them: a side that runs short leaves its places to the other.
            var takeAbove = Math.Min(above.Count, eachSide + Math.Max(0, eachSide - below.Count));
            var takeBelow = Math.Min(below.Count, 2 * eachSide - takeAbove);
            var rows = new List<LeaderboardRow>(takeAbove + 1 + takeBelow);
            for (var i = takeAbove - 1; i >= 0; i--)
                rows.Add(above[i]);
            rows.AddRange(self);
            rows.AddRange(below.Take(takeBelow));
            return rows;
        }, cancel);

    /// <summary>Sets a player's value on a board: always (the rating), or only when it is higher than the one
    /// kept (a best score). The time it was reached changes with the value.</summary>
    private static Task<int> SetBoardAsync(DbConnection c, DbTransaction t, string board, string playerId, long score, long at, bool onlyHigher, CancellationToken cancel) =>
        Sql.ExecuteAsync(c, t,
            "INSERT INTO board_scores (board, player_id, score, reached_at) VALUES (@board, @p, @s, @at) " +
            "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at " +
            (onlyHigher ? "WHERE excluded.score > board_scores.score" : "WHERE excluded.score <> board_scores.score"), cancel,
            ("board", board), ("p", playerId), ("s", score), ("at", at));

    private static LeaderboardRow ReadRow(DbDataReader r) => new()
    {
        Id = r.GetString(0),
        Name = r.GetString(1),
        Value = Long(r.GetValue(2)),
        Rank = Int(r, 3),
        Provisional = r.GetString(4) == ServiceTargets.RatingBoard && Int(r, 5) < PlayerProfile.ProvisionalGames,
    };
}
