using Microsoft.Data.Sqlite;

namespace Baralla.Engine.Tests.Storage;

/// <summary>A store that is only unavailable — locked, read-only, unreadable, a full disk, a folder in the
/// wrong place — is never treated as damaged: the file stays as it is and the run goes on in memory.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class UnavailableStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-prefs-").FullName;
    private readonly List<string> _errors = [];
    private readonly Action<string> _previousSink = EngineLog.ErrorSink;

    public UnavailableStoreTests() => EngineLog.ErrorSink = _errors.Add;

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        EngineLog.ErrorSink = _previousSink;
        foreach (var file in Directory.EnumerateFiles(_dir))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }

    private void StoreWithCoins(int coins)
    {
        using var prefs = new SqlitePreferences(DbPath);
        prefs.SetInt("game_coins", coins);
        prefs.SetString("username", "Marta");
    }

    private void AssertUntouched(int coins)
    {
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.damaged-*"));
        using var prefs = new SqlitePreferences(DbPath);
        Assert.Equal(PreferencesStatus.Saved, prefs.Status);
        Assert.Equal(coins, prefs.GetInt("game_coins"));
        Assert.Equal("Marta", prefs.GetString("username"));
    }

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
    public void ALockedStoreWaitsThenRunsInMemoryOnWhatItCouldRead_AndIsLeftAsItWas(bool everything, int coinsSeen)
    {
        StoreWithCoins(260);
        using (Hold(everything))
        {
            using var prefs = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromSeconds(1));
            Assert.Equal(PreferencesStatus.NotSaved, prefs.Status);
            Assert.Contains("locked", prefs.Problem);
            Assert.Equal(coinsSeen, prefs.GetInt("game_coins"));
            prefs.SetInt("game_coins", coinsSeen + 10);
            Assert.Equal(coinsSeen + 10, prefs.GetInt("game_coins"));
            Assert.Null(prefs.MovedAsidePath);
        }
        AssertUntouched(260);
        Assert.Contains(_errors, e => e.Contains("in memory", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, 260)] // read-only
    [InlineData(UnixFileMode.None, -1)]                                                          // unreadable
    public void AStoreThePlayerMayNotWriteOrReadRunsInMemory_AndIsLeftAsItWas(UnixFileMode mode, int coinsSeen)
    {
        StoreWithCoins(260);
        StoreProcess.OpenUp(_dir);
        File.SetUnixFileMode(DbPath, mode);

        var (exit, output) = StoreProcess.AsPlayer("probe", DbPath);

        Assert.True(exit == 0, output);
        Assert.Contains("status NotSaved", output);
        Assert.Contains("coins " + coinsSeen, output);
        Assert.Contains("after " + (Math.Max(coinsSeen, 0) + 10), output);
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AssertUntouched(260);
    }

    [Fact]
    public void AWriteThatFailsForWantOfRoomIsKeptInMemoryAndStoredWithTheNextWriteThatFits()
    {
        var (exit, output) = StoreProcess.Run("fill", DbPath, "262144");

        Assert.True(exit == 0, output);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        var written = int.Parse(lines.Single(l => l.StartsWith("failed after ", StringComparison.Ordinal))["failed after ".Length..]);
        Assert.InRange(written, 10, 500);
        Assert.Contains("status Retrying", lines);
        Assert.Contains("count " + written, lines);
        Assert.Equal("status Saved", lines.Last(l => l.StartsWith("status", StringComparison.Ordinal)));

        using var prefs = new SqlitePreferences(DbPath);
        Assert.Equal(written, prefs.GetInt("count"));
        Assert.Equal("room again", prefs.GetString("after"));
        for (var i = 0; i < written; i++)
            Assert.True(prefs.HasKey("v" + i), "v" + i + " was lost");
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void AWriteThatFindsTheStoreLockedIsKeptInMemory_AndStoredByTheNextOneOnceTheLockIsGone()
    {
        StoreWithCoins(260);
        using var prefs = new SqlitePreferences(DbPath, lockWait: TimeSpan.FromMilliseconds(100));
        prefs.SetInt("game_coins", 270);
        using (Hold(everything: false))
            prefs.SetInt("game_coins", 280);
        Assert.Equal(280, prefs.GetInt("game_coins"));

        prefs.SetString("username", "Marta");
        prefs.InTransaction(() => prefs.SetInt("won", prefs.GetInt("won") + 1));

        using var again = new SqlitePreferences(DbPath);
        Assert.Equal(280, again.GetInt("game_coins"));
        Assert.Equal(1, again.GetInt("won"));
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
        prefs.SetInt("game_coins", 5);
        Assert.Equal(5, prefs.GetInt("game_coins"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(DbPath, "keep.txt")));
    }

    [Fact]
    public void ADataFolderThatIsAFile_IsSaidSo_AndTheFileIsLeftAlone()
    {
        var folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "not a folder");

        using var prefs = new SqlitePreferences(Path.Combine(folder, "prefs.db"));

        Assert.Equal(PreferencesStatus.NotSaved, prefs.Status);
        Assert.Contains($"the data folder '{folder}' is a file, not a folder", prefs.Problem);
        Assert.Equal("not a folder", File.ReadAllText(folder));
    }
}
