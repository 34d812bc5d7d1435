/*
 * Holds the tests of SqlPlayerStore once, in an abstract class, and runs them against SQLite and
 * PostgreSQL through the two subclasses at the end. For each test InitializeAsync asks the
 * subclass for an empty database, migrates it and only then builds Store on it. SecondNode opens a
 * further handle on that same database, so it is usable only after that setup. Time is a fake
 * clock shared by the stores and the helpers, and it moves only when a test or ScoredPlayerAsync
 * advances it. The helpers near the end make keys, players, results and reports, and reduce board
 * rows to comparable tuples.
 */
using Baralla.Online.Wire;
using Baralla.Server.Players;
using Microsoft.Extensions.Time.Testing;

namespace Baralla.Server.Tests.PlayerStore;

/// <summary>
/// What the player store must do, run against each database the server ships with: the same inputs give the
/// same answers on SQLite and on PostgreSQL. <see cref="SecondNode"/> is another store on the same database,
/// as a second server node would hold.
/// </summary>
public abstract class PlayerStoreContract : IAsyncLifetime
{
    /// <summary>
    /// Stands still unless advanced, so the order among equal scores depends on explicit steps and
    /// not on how fast a test runs.
    /// </summary>
    protected FakeTimeProvider Time { get; } = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));

    protected SqlPlayerStore Store { get; private set; } = null!;

    /// <summary>A new, empty database of the kind under test, not yet migrated.</summary>
    protected abstract Task<PlayerDatabase> NewDatabaseAsync();

    /// <summary>Another handle on the database of <see cref="Store"/>.</summary>
    protected abstract PlayerDatabase SecondNode();

    /// <summary>
    /// The order matters: the PostgreSQL subclass learns its connection string inside
    /// NewDatabaseAsync, and the store needs the tables that the migration creates.
    /// </summary>
    public async Task InitializeAsync()
    {
        var database = await NewDatabaseAsync();
        await PlayerSchema.MigrateAsync(database);
        Store = new SqlPlayerStore(database, Time);
    }

    /// <summary>
    /// Runs after each test. Subclasses override it to release the handles they opened, and need
    /// not call this one because it does nothing.
    /// </summary>
    public virtual Task DisposeAsync() => Task.CompletedTask;

    // ---- Signing in -------------------------------------------------------------------------------------

    [Fact]
    public async Task SignIn_SameKeyAgain_SamePlayerUnderItsNewName()
    {
        var key = NewKey();
        var first = await Store.SignInAsync(key, "Anna");
        var again = await Store.SignInAsync(key, "Anna B");
        // An empty name means that none was given: the sign-in succeeds and the stored "Anna B"
        // stays.
        var unnamed = await Store.SignInAsync(key, "");

        Assert.Equal(first.Id, again.Id);
        Assert.Equal("Anna B", again.Name);
        Assert.Equal("Anna B", unnamed.Name);
        Assert.Equal("Anna B", (await Store.FindAsync(first.Id))!.Name);
        Assert.Equal(Rating.Initial, first.Rating);
        Assert.True(first.IsProvisional);
    }

    [Fact]
    public async Task SignIn_TwoKeys_TwoPlayersWhosePublicIdsSayNothingOfTheKeys()
    {
        var (keyA, keyB) = (NewKey(), NewKey());
        var a = await Store.SignInAsync(keyA, "A");
        var b = await Store.SignInAsync(keyB, "B");

        Assert.NotEqual(a.Id, b.Id);
        // A public id is 20 lowercase hexadecimal digits, and the next assertion makes sure it is
        // not simply a piece of the key hash the store was given.
        Assert.Matches("^[0-9a-f]{20}$", a.Id);
        Assert.DoesNotContain(a.Id, keyA, StringComparison.Ordinal);
        // The id has the right form but belongs to nobody, so the lookup gives null and does not
        // throw.
        Assert.Null(await Store.FindAsync("0123456789abcdef0123"));
    }

    [Fact]
    public async Task SignIn_NewKeyOnTwoNodesAtOnce_OnePlayer()
    {
        var key = NewKey();
        var other = new SqlPlayerStore(SecondNode(), Time);
        // Twelve sign-ins with one new key, the even ones through Store and the odd ones through
        // the second handle. Task.Run puts them on pool threads so that they compete to create the
        // player; every one must come back with the same id and none may fail.
        var signIns = Enumerable.Range(0, 12).Select(i => Task.Run(() => (i % 2 == 0 ? Store : other).SignInAsync(key, "Same")));

        var ids = (await Task.WhenAll(signIns)).Select(p => p.Id).Distinct().ToList();

        Assert.Single(ids);
    }

    // ---- Results ----------------------------------------------------------------------------------------

    [Fact]
    public async Task Record_Win_RatesBothOnceAndFillsTheBoards()
    {
        var (a, b) = (await NewPlayerAsync("A"), await NewPlayerAsync("B"));
        var result = Result("m1", a, b, 70, 50);

        var recorded = await Store.RecordAsync(result);
        // The same match id again: the store must return the changes it recorded the first time,
        // not rate the players once more from their new ratings.
        var again = await Store.RecordAsync(result);

        Assert.True(recorded.IsNew);
        Assert.False(again.IsNew);
        Assert.Equal(recorded.First, again.First);
        Assert.Equal(recorded.Second, again.Second);
        // Two players at 1500 move by the same 162 points in opposite directions: 1500 + 162 =
        // 1662 for the winner and 1500 - 162 = 1338 for the loser. A change to the rating formula
        // has to change these numbers too.
        Assert.Equal(new RatingChange(a, 1500, 1662, true), recorded.First);
        Assert.Equal(new RatingChange(b, 1500, 1338, true), recorded.Second);
        var (afterA, afterB) = ((await Store.FindAsync(a))!, (await Store.FindAsync(b))!);
        Assert.Equal((1, 1, 0, 0), (afterA.Games, afterA.Wins, afterA.Draws, afterA.Losses));
        Assert.Equal((1, 0, 0, 1), (afterB.Games, afterB.Wins, afterB.Draws, afterB.Losses));
        Assert.Equal([(a, 1662L, 1), (b, 1338L, 2)], Rows(await Store.TopAsync(ServiceTargets.RatingBoard, 10)));
        // The loser has no row here at all, rather than a row with zero wins.
        Assert.Equal([(a, 1L, 1)], Rows(await Store.TopAsync(ServiceTargets.OnlineWins, 10)));
    }

    // The rating board marks a rating still provisional, as the lobby and the result screen do, until the
    // player's tenth rated match; no other board has provisional values.
    [Fact]
    public async Task The_rating_board_says_which_ratings_are_still_provisional()
    {
        var (a, b) = (await NewPlayerAsync("A"), await NewPlayerAsync("B"));
        var c = await NewPlayerAsync("C");
        // Stops one match short of the limit for both a and b. The match against c below then
        // takes a alone over it, leaving b one short and c with a single match.
        for (var i = 0; i < PlayerProfile.ProvisionalGames - 1; i++)
            await Store.RecordAsync(Result($"ab{i}", a, b, 70, 50));
        await Store.RecordAsync(Result("ac", a, c, 70, 50));

        var board = await Store.TopAsync(ServiceTargets.RatingBoard, 10);
        // The rows come in rating order, which is not the point here, so they are sorted into the
        // fixed order a, b, c before comparing.
        Assert.Equal([(a, false), (b, true), (c, true)], board.Select(r => (r.Id, r.Provisional)).OrderBy(r => r.Id == a ? 0 : r.Id == b ? 1 : 2).ToList());
        // Five rows either side of c cover this whole board of three, so both queries must return
        // the same rows, in the same order, with the same marks.
        Assert.Equal(board.Select(r => (r.Id, r.Provisional)), (await Store.AroundAsync(ServiceTargets.RatingBoard, c, 5)).Select(r => (r.Id, r.Provisional)));
        Assert.All(await Store.TopAsync(ServiceTargets.OnlineWins, 10), r => Assert.False(r.Provisional));
    }

    /// <summary>
    /// Equal points without a forfeit are a draw, written as winner 0. A forfeit outweighs the
    /// points: with 80 to 40 and player 1 forfeiting, player 2 wins, and with 10 to 110 and player
    /// 2 forfeiting, player 1 wins.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 0, 0)]
    [InlineData(80, 40, 1, 2)]
    [InlineData(10, 110, 2, 1)]
    public async Task Record_ForfeitOrDraw_TheWinnerIsWhatTheRulesSay(int points1, int points2, int forfeitedBy, int winner)
    {
        var (a, b) = (await NewPlayerAsync("A"), await NewPlayerAsync("B"));

        var recorded = await Store.RecordAsync(Result("m", a, b, points1, points2, forfeitedBy));

        var (afterA, afterB) = ((await Store.FindAsync(a))!, (await Store.FindAsync(b))!);
        Assert.Equal(winner, recorded.Result.Winner);
        Assert.Equal(winner == 1 ? 1 : 0, afterA.Wins);
        Assert.Equal(winner == 2 ? 1 : 0, afterB.Wins);
        Assert.Equal(winner == 0 ? 1 : 0, afterA.Draws);
        Assert.Equal(winner == 0 ? 1 : 0, afterB.Draws);
        // Both start at the same rating, so a draw leaves it where it was, and a win or a loss has
        // to move it.
        Assert.Equal(winner == 0, recorded.First.After == recorded.First.Before);
    }

    [Fact]
    public async Task Record_TenthMatch_EndsTheProvisionalRating()
    {
        var (a, b) = (await NewPlayerAsync("A"), await NewPlayerAsync("B"));

        var changes = new List<RatingChange>();
        // The two take turns at winning, with a ahead in the even matches, so it is the number of
        // matches and not a run of wins that ends the provisional state.
        for (var i = 0; i < 10; i++)
            changes.Add((await Store.RecordAsync(Result($"m{i}", a, b, i % 2 == 0 ? 70 : 50, i % 2 == 0 ? 50 : 70))).First);

        Assert.All(changes.Take(9), c => Assert.True(c.Provisional));
        // The mark on a change describes the player after that match: the tenth, at index 9, is
        // already reported as settled.
        Assert.False(changes[9].Provisional);
        Assert.False((await Store.FindAsync(a))!.IsProvisional);
    }

    [Fact]
    public async Task Record_ManyResultsTwiceFromTwoNodesAtOnce_EachCountsOnce()
    {
        var players = new List<string>();
        for (var i = 0; i < 4; i++)
            players.Add(await NewPlayerAsync($"P{i}"));
        var other = new SqlPlayerStore(SecondNode(), Time);
        // The opponent is 1 to 3 seats further on, so nobody meets themselves. For i = 5 the first
        // player is 5 % 4 = 1 and the second is (5 + 1 + 1) % 4 = 3. Points run 61-59, 62-58,
        // 63-57, so the first player wins all 24 matches.
        var results = Enumerable.Range(0, 24)
            .Select(i => Result($"r{i}", players[i % 4], players[(i + 1 + i / 4 % 3) % 4], 61 + i % 3, 59 - i % 3))
            .ToList();

        // Each result is sent through both handles at the same time, which makes 48 calls for 24
        // matches, with the same players being updated by several of them at once.
        await Task.WhenAll(results.SelectMany(r => new[] { Task.Run(() => Store.RecordAsync(r)), Task.Run(() => other.RecordAsync(r)) }));

        var after = new List<PlayerProfile>();
        foreach (var id in players)
            after.Add((await Store.FindAsync(id))!);
        // A match adds one game to each of its two players, so 24 matches must leave 48 games and
        // 24 wins. A result counted twice or an update overwritten by another would shift these
        // sums.
        Assert.Equal(2 * results.Count, after.Sum(p => p.Games));
        Assert.Equal(results.Count, after.Sum(p => p.Wins));
        Assert.All(after, p => Assert.Equal(p.Games, p.Wins + p.Draws + p.Losses));
        foreach (var id in players)
            Assert.Equal(results.Count(r => r.Player1 == id || r.Player2 == id), after.Single(p => p.Id == id).Games);
    }

    // ---- Reports ----------------------------------------------------------------------------------------

    [Fact]
    public async Task Reports_SameIdAgain_AppliedOnce()
    {
        var a = await NewPlayerAsync("A");

        // The id r1 stands twice in one batch, so duplicates must be noticed within a call as well
        // as between calls. Outcomes come back in the order of the reports.
        var first = await Store.ApplyReportsAsync(a, [Report("r1", ReportKinds.Increment, "ach.win100", 3), Report("r1", ReportKinds.Increment, "ach.win100", 3)]);
        var replay = await Store.ApplyReportsAsync(a, [Report("r1", ReportKinds.Increment, "ach.win100", 3), Report("r2", ReportKinds.Increment, "ach.win100", 1)]);

        Assert.Equal([ReportOutcomes.Applied, ReportOutcomes.Duplicate], first.Select(o => o.Outcome));
        Assert.Equal([ReportOutcomes.Duplicate, ReportOutcomes.Applied], replay.Select(o => o.Outcome));
        // One r1 of 3 steps and one r2 of 1 step make 4.
        Assert.Equal(4, (await Store.AchievementsAsync(a))["ach.win100"]);
    }

    [Fact]
    public async Task Reports_SameIdFromAnotherPlayer_IsThatPlayersOwn()
    {
        var (a, b) = (await NewPlayerAsync("A"), await NewPlayerAsync("B"));

        await Store.ApplyReportsAsync(a, [Report("same", ReportKinds.Unlock, "ach.trick8")]);
        // A report id is unique only within its player: b may use the id a has used, and the
        // report still counts for b.
        var outcome = await Store.ApplyReportsAsync(b, [Report("same", ReportKinds.Unlock, "ach.trick8")]);

        Assert.Equal(ReportOutcomes.Applied, outcome[0].Outcome);
        Assert.Equal(ServiceTargets.FullProgress, (await Store.AchievementsAsync(b))["ach.trick8"]);
    }

    /// <summary>
    /// Each row breaks one rule and names a fragment of the reason expected for it: a score aimed
    /// at an achievement, scores just outside the range at both ends, an unlock of an achievement
    /// counted in steps, steps for a plain one, step counts just outside 1 to 1000, an unknown
    /// target and an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("score", "ach.points65", 5, "leaderboard")]
    [InlineData("score", "lb.single.won", -1, "0 to")]
    [InlineData("score", "lb.single.won", 1_000_000_001, "0 to")]
    [InlineData("unlock", "ach.win100", 0, "plain")]
    [InlineData("increment", "ach.points65", 1, "incremental")]
    [InlineData("increment", "ach.win100", 0, "1 to 1000")]
    [InlineData("increment", "ach.win100", 1001, "1 to 1000")]
    [InlineData("unlock", "ach.nothing", 0, "not one of")]
    [InlineData("delete", "ach.win100", 1, "kind")]
    public async Task Reports_OutsideTheRules_RefusedWithTheReasonAndChangeNothing(string kind, string target, long value, string reason)
    {
        var a = await NewPlayerAsync("A");

        var outcome = (await Store.ApplyReportsAsync(a, [Report("r", kind, target, value)]))[0];

        Assert.Equal(ReportOutcomes.Refused, outcome.Outcome);
        Assert.Contains(reason, outcome.Reason, StringComparison.Ordinal);
        // The answer alone is not enough: a refused report must also leave no trace in the
        // achievements or on the board.
        Assert.Empty(await Store.AchievementsAsync(a));
        Assert.Empty(await Store.TopAsync(ServiceTargets.SinglePlayerWins, 10));
    }

    /// <summary>
    /// An empty id, one with a space and one with letters outside ASCII. The rest of the report is
    /// the valid unlock used above, so the id is the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("ünïcode")]
    public async Task Reports_BadId_Refused(string id)
    {
        var a = await NewPlayerAsync("A");

        var outcome = (await Store.ApplyReportsAsync(a, [Report(id, ReportKinds.Unlock, "ach.trick8")]))[0];

        Assert.Equal(ReportOutcomes.Refused, outcome.Outcome);
        Assert.Empty(await Store.AchievementsAsync(a));
    }

    [Fact]
    public async Task Reports_ScoresAndSteps_TheBoardKeepsTheBestAndStepsStopAtTheTotal()
    {
        var a = await NewPlayerAsync("A");

        // The scores 5 and then 3 leave 5 on the board. The steps 60 + 60 would make 120 but stop
        // at the achievement's total of 100. The 900 online wins must not reach their board, which
        // RecordAsync fills from match results.
        await Store.ApplyReportsAsync(a,
        [
            Report("s1", ReportKinds.Score, ServiceTargets.SinglePlayerWins, 5),
            Report("s2", ReportKinds.Score, ServiceTargets.SinglePlayerWins, 3),
            Report("w1", ReportKinds.Score, ServiceTargets.OnlineWins, 900),
            Report("i1", ReportKinds.Increment, "ach.win100", 60),
            Report("i2", ReportKinds.Increment, "ach.win100", 60),
            Report("u1", ReportKinds.Unlock, "ach.four.aces"),
        ]);

        Assert.Equal([(a, 5L, 1)], Rows(await Store.TopAsync(ServiceTargets.SinglePlayerWins, 10)));
        Assert.Empty(await Store.TopAsync(ServiceTargets.OnlineWins, 10));
        var achievements = await Store.AchievementsAsync(a);
        Assert.Equal(100, achievements["ach.win100"]);
        Assert.Equal(ServiceTargets.FullProgress, achievements["ach.four.aces"]);
    }

    // ---- Boards -----------------------------------------------------------------------------------------

    [Fact]
    public async Task Top_EqualScores_ShareTheRankInTheOrderTheyWereReached()
    {
        // Equal scores share the rank of the first among them, and the next score takes its
        // position in the list: 9, 7, 7, 7, 5 rank 1, 2, 2, 2, 5. Asking for five rows leaves out
        // P5 with its 3.
        var scores = new[] { 9, 7, 7, 7, 5, 3 };
        var players = new List<string>();
        foreach (var (score, i) in scores.Select((s, i) => (s, i)))
            players.Add(await ScoredPlayerAsync($"P{i}", score));

        var rows = await Store.TopAsync(ServiceTargets.SinglePlayerWins, 5);

        Assert.Equal(players.Take(5), rows.Select(r => r.Id));
        Assert.Equal([1, 2, 2, 2, 5], rows.Select(r => r.Rank));
        Assert.Equal(["P0", "P1", "P2", "P3", "P4"], rows.Select(r => r.Name));
    }

    [Fact]
    public async Task Top_ScoreRaisedToATie_GoesBehindThoseWhoHadItFirst()
    {
        var early = await ScoredPlayerAsync("early", 7);
        var late = await ScoredPlayerAsync("late", 4);
        // The early player's 7 is dated one second after the start and the late player's 7 at 62
        // seconds. They share rank 1, and the one who reached the value first is listed first.
        Time.Advance(TimeSpan.FromMinutes(1));
        await Store.ApplyReportsAsync(late, [Report("up", ReportKinds.Score, ServiceTargets.SinglePlayerWins, 7)]);

        var rows = await Store.TopAsync(ServiceTargets.SinglePlayerWins, 5);

        Assert.Equal([(early, 7L, 1), (late, 7L, 1)], Rows(rows));
    }

    [Fact]
    public async Task Around_APlayer_TenOthersAndItsOwnRowWhereverItStands()
    {
        // Twenty players in pairs of equal scores: 20, 20, 19, 19, ... 11, 11.
        var players = new List<string>();
        for (var i = 0; i < 20; i++)
            players.Add(await ScoredPlayerAsync($"P{i}", 20 - i / 2));
        // Integer division pairs the ranks up: places 0 and 1 get 1, places 2 and 3 get 3, and
        // place 9 gets 9 / 2 * 2 + 1 = 9.
        var ranks = Enumerable.Range(0, 20).Select(i => i / 2 * 2 + 1).ToArray();

        // Place 9 has enough rows on both sides: five above, itself and five below are places 4 to
        // 14.
        var middle = await Store.AroundAsync(ServiceTargets.SinglePlayerWins, players[9], 5);
        // With only one row above place 1, the window is filled up from below and still has 11
        // rows, places 0 to 10. At the bottom it is filled from above in the same way, giving
        // places 9 to 19.
        var top = await Store.AroundAsync(ServiceTargets.SinglePlayerWins, players[1], 5);
        var bottom = await Store.AroundAsync(ServiceTargets.SinglePlayerWins, players[19], 5);
        // This player has signed in but has no score on the board, which gives an empty list and
        // not an error.
        var absent = await Store.AroundAsync(ServiceTargets.SinglePlayerWins, await NewPlayerAsync("nobody"), 5);

        Assert.Equal(players[4..15], middle.Select(r => r.Id));
        Assert.Equal(ranks[4..15], middle.Select(r => r.Rank));
        Assert.Equal(players[..11], top.Select(r => r.Id));
        Assert.Equal(players[9..], bottom.Select(r => r.Id));
        Assert.Equal(19, bottom[^1].Rank);
        Assert.Empty(absent);
    }

    [Fact]
    public async Task Around_SmallBoard_EveryRow()
    {
        var a = await ScoredPlayerAsync("A", 3);
        var b = await ScoredPlayerAsync("B", 2);

        // Asks for more neighbours than the board has, which gives the two existing rows with
        // nothing repeated or padded.
        var rows = await Store.AroundAsync(ServiceTargets.SinglePlayerWins, b, 5);

        Assert.Equal([(a, 3L, 1), (b, 2L, 2)], Rows(rows));
    }

    // ---- The schema -------------------------------------------------------------------------------------

    [Fact]
    public async Task Migrate_AgainOnAnotherNode_ChangesNothingAndKeepsTheData()
    {
        var a = await NewPlayerAsync("A");

        // InitializeAsync has already migrated this database, so the second call has no step left
        // to run and returns the full number of steps.
        var before = await PlayerSchema.MigrateAsync(SecondNode());

        Assert.Equal(PlayerSchema.Steps.Count, before);
        Assert.Equal("A", (await Store.FindAsync(a))!.Name);
    }

    [Fact]
    public async Task Migrate_DatabaseOfANewerServer_Refused()
    {
        var database = SecondNode();
        // The block closes this connection before the migration opens its own, so the changed
        // version is committed and nothing of this command is still open.
        await using (var connection = await database.OpenAsync(default))
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "UPDATE schema_version SET version = 99";
            await command.ExecuteNonQueryAsync();
        }

        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => PlayerSchema.MigrateAsync(database));

        // The message has to name the version it found, so that whoever runs the server can see
        // why it would not start.
        Assert.Contains("99", refusal.Message, StringComparison.Ordinal);
    }

    // ---- Helpers ----------------------------------------------------------------------------------------

    protected static string NewKey() => PlayerKeyHash.Of(PlayerKeys.New())!;

    protected async Task<string> NewPlayerAsync(string name) => (await Store.SignInAsync(NewKey(), name)).Id;

    /// <summary>A new player with a score on the single-player board, a second later than the last one.</summary>
    private async Task<string> ScoredPlayerAsync(string name, long score)
    {
        // The step comes before the score is reported, so players made one after another have
        // distinct times and equal scores list in the order of creation.
        Time.Advance(TimeSpan.FromSeconds(1));
        var id = await NewPlayerAsync(name);
        await Store.ApplyReportsAsync(id, [Report("s", ReportKinds.Score, ServiceTargets.SinglePlayerWins, score)]);
        return id;
    }

    /// <summary>
    /// Dated by the fake clock, with forfeitedBy 0 when nobody gave up. The winner is not passed
    /// in, since MatchResult works it out. Use a different id for each match in a test, because a
    /// repeated one counts as the same match.
    /// </summary>
    private MatchResult Result(string id, string a, string b, int points1, int points2, int forfeitedBy = 0) =>
        new(id, a, b, points1, points2, forfeitedBy, "deck", Time.GetUtcNow());

    /// <summary>
    /// The value defaults to 0 for unlocks, which need none; scores and increments must pass
    /// theirs.
    /// </summary>
    private static ServiceReport Report(string id, string kind, string target, long value = 0) =>
        new() { Id = id, Kind = kind, Target = target, Value = value };

    /// <summary>
    /// Keeps only id, value and rank, so the tests that use it are unaffected by names and
    /// provisional marks.
    /// </summary>
    private static List<(string, long, int)> Rows(IEnumerable<LeaderboardRow> rows) => rows.Select(r => (r.Id, r.Value, r.Rank)).ToList();
}

public sealed class SqlitePlayerStoreTests : PlayerStoreContract
{
    /// <summary>
    /// Each test has its own instance of the class and so its own folder and database file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("baralla-players-").FullName;
    private readonly List<SqliteDatabase> _opened = [];

    /// <summary>
    /// Within this class the name File means this path and hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(_folder, "players.db");

    protected override Task<PlayerDatabase> NewDatabaseAsync() => Task.FromResult<PlayerDatabase>(Open());

    protected override PlayerDatabase SecondNode() => Open();

    /// <summary>
    /// Both overrides open their handles here, so DisposeAsync finds each one in the list. All of
    /// them point at the same file, which is what makes SecondNode a second node.
    /// </summary>
    private SqliteDatabase Open()
    {
        var database = new SqliteDatabase(File);
        _opened.Add(database);
        return database;
    }

    public override Task DisposeAsync()
    {
        // The handles must be closed before the folder is deleted, because Windows refuses to
        // delete a file that is still open.
        foreach (var database in _opened)
            database.Dispose();
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }
}

public sealed class PostgresPlayerStoreTests : PlayerStoreContract
{
    private readonly List<PostgresDatabase> _opened = [];
    /// <summary>
    /// Filled in by NewDatabaseAsync, which InitializeAsync awaits before the test body runs;
    /// SecondNode relies on it to reach the same database.
    /// </summary>
    private string _connection = "";

    protected override async Task<PlayerDatabase> NewDatabaseAsync()
    {
        _connection = await PostgresServer.NewDatabaseAsync();
        return Open();
    }

    protected override PlayerDatabase SecondNode() => Open();

    /// <summary>
    /// Keeps each handle for DisposeAsync, which closes them asynchronously one after another.
    /// </summary>
    private PostgresDatabase Open()
    {
        var database = new PostgresDatabase(_connection);
        _opened.Add(database);
        return database;
    }

    public override async Task DisposeAsync()
    {
        foreach (var database in _opened)
            await database.DisposeAsync();
    }
}
