/*
 * Blocks a preferences database in a temporary folder by a second connection, by file modes, by
 * want of room or by a folder in its place, then checks the status, the values held in memory and
 * what stays on disk. Most tests write a known state through StoreWithCoins, block the file, let
 * the block end, and reopen the file through AssertUntouched to see what was really stored. Engine
 * errors go to a static sink, which the constructor points at the list of the running test and
 * Dispose puts back.
 */
using Microsoft.Data.Sqlite;

namespace Baralla.Engine.Tests.Storage;

/// <summary>A store that is only unavailable — locked, read-only, unreadable, a full disk, a folder in the
/// wrong place — is never treated as damaged: the file stays as it is and the run goes on in memory.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class UnavailableStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-prefs-").FullName;
    private readonly List<string> _errors = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// test put its own in place.
    /// </summary>
    private readonly Action<string> _previousSink = EngineLog.ErrorSink;

    public UnavailableStoreTests() => EngineLog.ErrorSink = _errors.Add;

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        EngineLog.ErrorSink = _previousSink;
        // A test that stops halfway can leave prefs.db with no permission bits, so the owner's are
        // put back first. Only plain files directly in the folder are visited; a folder named
        // prefs.db goes with the recursive delete.
        foreach (var file in Directory.EnumerateFiles(_dir))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The store is closed on return, so the test that follows starts from what is in the file and
    /// not from a live instance.
    /// </summary>
    private void StoreWithCoins(int coins)
    {
        using var prefs = new SqlitePreferences(DbPath);
        prefs.SetInt("game_coins", coins);
        prefs.SetString("username", "Marta");
    }

    /// <summary>
    /// The argument is the balance expected on disk now, which differs from the starting one where
    /// a test's changes were meant to arrive. Reading through a new store proves the values came
    /// from the file; the name must still be the one StoreWithCoins wrote.
    /// </summary>
    private void AssertUntouched(int coins)
    {
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.damaged-*"));
        using var prefs = new SqlitePreferences(DbPath);
        Assert.True(prefs.Sync(TimeSpan.FromSeconds(10)));
        Assert.Equal(PreferencesStatus.Saved, prefs.Status);
        Assert.Equal(coins, prefs.GetInt("game_coins"));
        Assert.Equal("Marta", prefs.GetString("username"));
    }

    /// <summary>
    /// The caller owns the returned connection. Nothing commits the transaction, so disposing it
    /// rolls back and ends the lock. Pooling is off because a pooled connection could keep the file
    /// open after Dispose. The update writes the value onto itself, so the data stays the same
    /// either way.
    /// </summary>
    private SqliteConnection Hold(bool everything)
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using var cmd = other.CreateCommand();
        // A write transaction lets others read; exclusive locking in WAL mode keeps them out altogether.
        cmd.CommandText = (everything ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;") +
                          " UPDATE prefs SET value = value WHERE key = 'game_coins';";
        cmd.ExecuteNonQuery();
        return other;
    }

    [Theory]
    [InlineData(false, 260)] // another process is writing: what is on disk can still be read
    [InlineData(true, 0)]    // another process holds the whole file: nothing can be read
    public void ALockAtStart_CostsStartUpNoWait_AndOnceItEnds_TheRunsChangesAreAddedToTheStoredValues(bool everything, int coinsSeen)
    {
        StoreWithCoins(260);
        // The lock is taken before the store opens, and the store is declared outside the block
        // that ends the lock, so one instance lives through both states.
        var hold = Hold(everything);
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var prefs = new SqlitePreferences(DbPath);
        using (hold)
        {
            Assert.InRange(started.Elapsed.TotalSeconds, 0, 3); // not the five seconds a write may wait
            Assert.Equal(PreferencesStatus.Retrying, prefs.Status);
            Assert.Equal(coinsSeen, prefs.GetInt("game_coins"));
            // The addition has to be kept as a difference. With nothing readable the run shows 0 +
            // 10 = 10, yet 260 + 10 = 270 must be stored later; writing the visible 10 would wipe
            // out the old balance.
            prefs.AddInt("game_coins", 10);
            prefs.SetString("username", "Marta");
            Assert.Equal(coinsSeen + 10, prefs.GetInt("game_coins"));
            // The lock is still held, so waiting cannot succeed: Sync has to give up after its
            // second and return false.
            Assert.False(prefs.Sync(TimeSpan.FromSeconds(1)));
            Assert.Null(prefs.MovedAsidePath);
        }

        Assert.True(prefs.Sync(TimeSpan.FromSeconds(20)), "the store did not open once the lock ended");
        Assert.Equal(PreferencesStatus.Saved, prefs.Status);
        Assert.Equal(270, prefs.GetInt("game_coins"));
        // Closes the store before the file is read again. The using declaration disposes it a
        // second time at the end of the test, so Dispose has to bear being called twice.
        prefs.Dispose();
        AssertUntouched(270);
        Assert.Contains(_errors, e => e.Contains("tries again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the lock outlives the store, so the changes can only survive in a file beside the
    /// database, which the next opening takes in and removes.
    /// </summary>
    [Fact]
    public void ChangesALockKeepsUntilTheRunCloses_AreWrittenByTheNextRun_InOrderAndOnce()
    {
        StoreWithCoins(260);
        using (Hold(everything: false))
        {
            using var prefs = new SqlitePreferences(DbPath);
            // The numbers expose a wrong replay: 260 + 10 - 50 = 220 when applied once, 180 when
            // applied twice. The name ends as Marta only if Jordi is written before it.
            prefs.AddInt("game_coins", 10);
            prefs.AddInt("game_coins", -50);
            prefs.SetString("username", "Jordi");
            prefs.SetString("username", "Marta");
            var closing = System.Diagnostics.Stopwatch.StartNew();
            prefs.Dispose();
            // Closing must not wait for the lock, which is held until the outer block ends.
            Assert.InRange(closing.Elapsed.TotalSeconds, 0, 2.5);
        }
        Assert.Single(Directory.EnumerateFiles(_dir, "prefs.db.changes-*"));

        using (var next = new SqlitePreferences(DbPath))
        {
            Assert.Equal(220, next.GetInt("game_coins"));
            Assert.Equal("Marta", next.GetString("username"));
        }
        Assert.Empty(Directory.EnumerateFiles(_dir, "prefs.db.changes-*"));
        // A further opening still finds 220, so the kept changes were not applied again.
        AssertUntouched(220);
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, 260)] // read-only
    [InlineData(UnixFileMode.None, -1)]                                                          // unreadable
    public void AStoreThePlayerMayNotWriteOrReadRunsInMemory_AndIsLeftAsItWas(UnixFileMode mode, int coinsSeen)
    {
        StoreWithCoins(260);
        StoreProcess.OpenUp(_dir);
        File.SetUnixFileMode(DbPath, mode);

        // The probe works in a process of its own and answers through its exit code and printed
        // lines. It adds 10 to what it could read: 260 gives 270, while an unreadable store
        // reports -1 and counts from 0, giving 10.
        var (exit, output) = StoreProcess.AsPlayer("probe", DbPath);

        Assert.True(exit == 0, output);
        Assert.Contains("status NotSaved", output);
        Assert.Contains("coins " + coinsSeen, output);
        Assert.Contains("after " + (Math.Max(coinsSeen, 0) + 10), output);
        // The mode must be opened up again before AssertUntouched can read the file. It expects
        // 260, as the probe's 10 stayed in memory.
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AssertUntouched(260);
    }

    [Fact]
    public void AWriteThatFailsForWantOfRoomIsKeptInMemoryAndStoredWithTheNextWriteThatFits()
    {
        var (exit, output) = StoreProcess.Run("fill", DbPath, "262144");

        Assert.True(exit == 0, output);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // Single makes the test fail if the process reports no failed write, or more than one. The
        // number after the prefix is how many writes came before the reported failure, and the
        // later checks are measured against it.
        var written = int.Parse(lines.Single(l => l.StartsWith("failed after ", StringComparison.Ordinal))["failed after ".Length..]);
        Assert.InRange(written, 10, 500);
        Assert.Contains("status Retrying", lines);
        Assert.Contains("count " + written, lines);
        Assert.Equal("status Saved", lines.Last(l => l.StartsWith("status", StringComparison.Ordinal)));

        using var prefs = new SqlitePreferences(DbPath);
        Assert.Equal(written, prefs.GetInt("count"));
        Assert.Equal("room again", prefs.GetString("after"));
        // Looks up each key from v0 to the one before the count, so a single lost write is named
        // in the message.
        for (var i = 0; i < written; i++)
            Assert.True(prefs.HasKey("v" + i), "v" + i + " was lost");
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void ChangesThatWaitedForALock_AddToWhatAnotherGameStoredMeanwhile_AndTheStoreSaysWhenItSavesAgain()
    {
        StoreWithCoins(260);
        // A short lock wait lets a blocked write give up quickly, so the first store soon reaches
        // Retrying.
        using var first = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromMilliseconds(100));
        using var second = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromMilliseconds(100));
        using (Hold(everything: false))
        {
            // A win of the first game while another program holds the file.
            first.AddInt("game_coins", 10);
            first.AddInt("win_matches1", 1);
            // The status changes some time after AddInt returns, so the test polls for it instead
            // of reading it once.
            Assert.True(SpinWait.SpinUntil(() => first.Status == PreferencesStatus.Retrying, TimeSpan.FromSeconds(10)));
            Assert.Equal(270, first.GetInt("game_coins"));
        }
        // The second game wins too, and gets its win stored first.
        second.AddInt("game_coins", 10);
        second.AddInt("win_matches1", 1);
        // Both wins must count: 260 + 10 + 10 = 280. If the first store wrote back the 270 it
        // showed during the lock, the second game's win would be lost.
        Assert.True(second.Sync(TimeSpan.FromSeconds(10)));
        Assert.True(first.Sync(TimeSpan.FromSeconds(10)));

        Assert.Equal(PreferencesStatus.Saved, first.Status);
        Assert.Equal(280, first.GetInt("game_coins"));
        Assert.Equal(2, first.GetInt("win_matches1"));
        Assert.Contains(_errors, e => e.Contains("could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoreNameTakenByAFolder_IsSaidSo_AndTheFolderIsLeftAlone()
    {
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");

        using var prefs = new SqlitePreferences(DbPath);

        Assert.Equal(PreferencesStatus.NotSaved, prefs.Status);
        Assert.Contains("is a folder, not a file", prefs.Problem);
        Assert.Contains(_errors, e => e.Contains("is a folder", StringComparison.Ordinal));
        // Without a usable file the store still takes and returns values for this run.
        prefs.SetInt("game_coins", 5);
        Assert.Equal(5, prefs.GetInt("game_coins"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(DbPath, "keep.txt")));
    }

    [Fact]
    public void ADataFolderThatIsAFile_IsSaidSo_AndTheFileIsLeftAlone()
    {
        var folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "not a folder");

        // The path runs through a plain file, so no folder can be created there and the store has
        // nowhere to put its database.
        using var prefs = new SqlitePreferences(Path.Combine(folder, "prefs.db"));

        Assert.Equal(PreferencesStatus.NotSaved, prefs.Status);
        Assert.Contains($"the data folder '{folder}' is a file, not a folder", prefs.Problem);
        Assert.Equal("not a folder", File.ReadAllText(folder));
    }
}
