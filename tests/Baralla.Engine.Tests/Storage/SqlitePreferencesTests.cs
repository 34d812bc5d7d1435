/*
 * Tests SqlitePreferences against real database files, with a temporary folder for each test,
 * since xUnit makes a new instance of the class per test. The usual path is to write through one
 * store, dispose it and read through a second one, which proves that the values reached the disk
 * and not just memory. Tests of odd contents put rows in with WriteRaw, behind the store's back;
 * tests of kills, locks and concurrent writers run the helper program in child processes. Tests
 * that replace a log sink put the previous one back in a finally block, as the sinks belong to the
 * process.
 */
using System.Diagnostics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Storage;

[Collection(EngineLogCollection.Name)]
public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-prefs-").FullName;

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed. Clearing the
        // pools first lets the folder be deleted on systems that refuse to delete open files.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    // The store holds the player's online key, which is the player: a data folder the game makes is its
    // owner's alone, while the folders above it are made as usual.
    [Fact]
    public void ADataFolderTheStoreMakesIsTheOwnersAlone()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the test ends
        // there without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        var above = Path.Combine(_dir, "home", "share");
        var folder = Path.Combine(above, "Baralla");
        using (var prefs = new SqlitePreferences(Path.Combine(folder, "prefs.db")))
            prefs.SetString("player_key", "secret");

        // The whole mode is compared, so one extra bit for group or others fails the test. The
        // parent is checked only for the execute bit that lets others pass through it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.True(File.GetUnixFileMode(above).HasFlag(UnixFileMode.OtherExecute), $"{above} is {File.GetUnixFileMode(above)}");
    }

    [Fact]
    public void ValuesOfEachTypeSurviveAReopen()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetInt("game_coins", 250);
            prefs.SetFloat("FirtsLaunch", 1.5e9f);
            prefs.SetString("username", "Jugador1234");
            prefs.SetString("empty", "");
            // Writes the same key a second time: the reopened store must give 260, the last value,
            // and not 250.
            prefs.SetInt("game_coins", 260);
        }
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(260, reopened.GetInt("game_coins"));
        Assert.Equal(1.5e9f, reopened.GetFloat("FirtsLaunch"));
        Assert.Equal("Jugador1234", reopened.GetString("username"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("text")]
    public void AnAbsentKeyOrOneOfAnotherType_GivesTheDefault(string key)
    {
        using var prefs = new SqlitePreferences(DbPath);
        // The default comes back because "twelve" is not a number, not because the value was
        // stored as text: ReadableValues below shows that the text "560" does read as an integer.
        prefs.SetString("text", "twelve");
        Assert.Equal(7, prefs.GetInt(key, 7));
        Assert.Equal(0.5f, prefs.GetFloat(key, 0.5f));
    }

    [Fact]
    public void AKeyIsTakenExactly_SoQuotesAndSqlInKeysAreJustText()
    {
        using var prefs = new SqlitePreferences(DbPath);
        prefs.SetString("a'); DROP TABLE prefs; --", "x");
        prefs.SetInt("NO_MORE" + "pkg\"id", 1);
        Assert.Equal("x", prefs.GetString("a'); DROP TABLE prefs; --"));
        Assert.Equal(1, prefs.GetInt("NO_MOREpkg\"id"));
        // Had the first key been cut at its quote, a key named "a" would exist now.
        Assert.False(prefs.HasKey("a"));
    }

    [Fact]
    public void WritesAreNotLostWhenTheProcessIsKilledRightAfter()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Baralla.Engine.Tests.Writer.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(DbPath);
        psi.ArgumentList.Add("50");
        using var process = Process.Start(psi)!;
        // Reads to the end before waiting: a child that fills the output pipe would otherwise
        // block while this side waits for its exit. ReadToEnd returns only once the child's output
        // closes, so the 60 seconds count from then.
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Contains("killing", output);
        // Together with the "killing" line, a non-zero exit code shows that the child died as
        // planned and did not finish normally, which would prove nothing about a kill.
        Assert.NotEqual(0, process.ExitCode);

        using var prefs = new SqlitePreferences(DbPath);
        // The default of -1 tells a lost write from a stored one: k0 holds 0, so a default of 0
        // would hide its loss. The last key, k49, holds 343.
        for (var i = 0; i < 50; i++)
            Assert.Equal(i * 7, prefs.GetInt("k" + i, -1));
        Assert.Equal("done", prefs.GetString("last"));
    }

    [Fact]
    public void A_value_stored_over_and_over_while_the_file_is_locked_waits_once_and_outlives_a_kill()
    {
        // Opening and closing a store creates the file and its prefs table, which the raw UPDATE
        // below needs.
        new SqlitePreferences(DbPath).Dispose();
        var (code, output) = (0, "");
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock at once, and with no COMMIT it is held
            // until the connection closes. The child runs wholly within that time, so it cannot
            // write to the database, and what is read afterwards must come from what it kept
            // beside it.
            hold.CommandText = "BEGIN IMMEDIATE; UPDATE prefs SET value = value;";
            hold.ExecuteNonQuery();
            (code, output) = StoreProcess.Run("overwrite", DbPath, "2000");
        }
        Assert.NotEqual(0, code);
        // 2,000 saves of 300 characters are 600 KB; only the last one and the additions wait.
        var journal = long.Parse(output.Split('\n').First(l => l.StartsWith("journal ", StringComparison.Ordinal))[8..], System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound proves that something was waiting in the journal; the upper one, 65,536
        // bytes, is far below the 600 KB that keeping each save would take.
        Assert.InRange(journal, 1, 64 * 1024);

        using var prefs = new SqlitePreferences(DbPath);
        Assert.Equal(new string('m', 300) + "1999", prefs.GetString("saved"));
        // The additions cannot be replaced by the latest one as the saved text can: their sum must
        // come out whole, with none lost and none counted twice.
        Assert.Equal(200, prefs.GetInt("counter"));
    }

    /// <summary>
    /// Runs with the two file names swapped, so the result cannot depend on which copy sorts first.
    /// </summary>
    [Theory]
    [InlineData("ab12cd34ef56", "ab12cd34ef56.1")]
    [InlineData("ab12cd34ef56.1", "ab12cd34ef56")]
    public void A_kill_while_the_journal_is_written_again_leaves_two_copies_whose_steps_count_once(string full, string shortened)
    {
        new SqlitePreferences(DbPath).Dispose();
        // Builds one journal line: a sequence number and a change with no conditions, which adds
        // to coins and sets the saved text. It must stay in step with the format the store reads.
        static string Line(long seq, int added, string set) =>
            "{\"seq\":" + seq + ",\"changes\":[{\"when\":[],\"do\":[[\"Add\",\"coins\",0," + added + "],[\"Set\",\"saved\",2,\"" + set + "\"]]}]}\n";
        // The run's journal as it was, and its copy with the two steps joined, written just before the kill.
        File.WriteAllText(DbPath + ".changes-" + full, Line(1, 10, "first") + Line(2, 10, "second"));
        // The joined line carries the later number, 2, and the sum of both steps, 10 + 10 = 20.
        // Applying both files in full would give 40 coins; the steps must count once and give 20.
        File.WriteAllText(DbPath + ".changes-" + shortened, Line(2, 20, "second"));

        using var prefs = new SqlitePreferences(DbPath);
        Assert.Equal(20, prefs.GetInt("coins"));
        Assert.Equal("second", prefs.GetString("saved"));
        // Both copies must be gone once their changes are taken in, or a later start would find
        // them again.
        Assert.Empty(Directory.EnumerateFiles(_dir, "prefs.db.changes-ab12*"));
    }

    [Fact]
    public void A_removed_key_is_gone_from_the_file_and_the_texts_it_holds_are_only_those_written()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetString("box_a", "1");
            prefs.SetString("box_b", "2");
            prefs.SetInt("other", 3);
            // Syncs before the removal so that box_a is already in the file: Remove then has to
            // delete a stored row and not merely cancel a waiting write.
            Assert.True(prefs.Sync(TimeSpan.FromSeconds(10)));
            Assert.True(prefs.Apply(new StoreChange().Remove("box_a").Set("box_c", "4")));
            // The removal shows in this store at once, before the Sync that carries it to the
            // file.
            Assert.False(prefs.HasKey("box_a"));
            Assert.True(prefs.Sync(TimeSpan.FromSeconds(10)));
            Assert.Equal(new Dictionary<string, string> { ["box_b"] = "2", ["box_c"] = "4" }, prefs.StoredTexts("box_"));
        }
        using var reopened = new SqlitePreferences(DbPath);
        Assert.False(reopened.HasKey("box_a"));
        Assert.Equal("4", reopened.GetString("box_c"));
    }

    [Fact]
    public void A_value_longer_than_the_store_takes_is_refused_and_the_rest_goes_on()
    {
        using var prefs = new SqlitePreferences(DbPath);
        // One character over the limit refuses the whole change, including its addition of 10.
        // Coins therefore end at 5, from the separate AddInt, and not at 15.
        Assert.False(prefs.Apply(new StoreChange().Set("huge", new string('x', StoreChange.MaxTextLength + 1)).Add("coins", 10)));
        prefs.AddInt("coins", 5);
        Assert.True(prefs.Sync(TimeSpan.FromSeconds(10)));
        Assert.False(prefs.HasKey("huge"));
        Assert.Equal(5, prefs.GetInt("coins"));
    }

    [Fact]
    public void TwoStoresOnOneFileSeeEachOthersWrites()
    {
        using var first = new SqlitePreferences(DbPath);
        using var second = new SqlitePreferences(DbPath);
        first.SetInt("game_coins", 10);
        // The order matters: the first store must put its write in the file before the second one
        // syncs to pick it up. The same holds the other way round for the addition, 10 + 5 = 15.
        Assert.True(first.Sync(TimeSpan.FromSeconds(10)));
        Assert.True(second.Sync(TimeSpan.FromSeconds(10)));
        Assert.Equal(10, second.GetInt("game_coins"));
        second.AddInt("game_coins", 5);
        Assert.True(second.Sync(TimeSpan.FromSeconds(10)));
        Assert.True(first.Sync(TimeSpan.FromSeconds(10)));
        Assert.Equal(15, first.GetInt("game_coins"));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideAndAFreshStoreStarts()
    {
        File.WriteAllText(DbPath, "this is not a database, just some text that happens to sit here");
        var errors = new List<string>();
        var previous = EngineLog.ErrorSink;
        EngineLog.ErrorSink = errors.Add;
        try
        {
            // The fixed clock makes the name of the moved file predictable, as its suffix is built
            // from the date and time.
            using var prefs = new SqlitePreferences(DbPath, () => new DateTime(2026, 12, 23, 10, 11, 12));
            Assert.Equal(0, prefs.GetInt("game_coins"));
            prefs.SetInt("game_coins", 5);
            Assert.Equal(5, prefs.GetInt("game_coins"));
            Assert.Equal(DbPath + ".damaged-20261223-101112", prefs.MovedAsidePath);
            // The damaged file is moved with its contents intact, so its owner can still try to
            // recover something from it.
            Assert.StartsWith("this is not a database", File.ReadAllText(prefs.MovedAsidePath!));
            Assert.Single(errors);
        }
        finally
        {
            EngineLog.ErrorSink = previous;
        }
    }

    /// <summary>
    /// Puts a row straight into the table, without the store's checks, so the kind and the value
    /// may disagree. The table must exist already, which is why callers first open and dispose a
    /// store. Without pooling the connection really closes on return and holds no lock on the file.
    /// </summary>
    private void WriteRaw(string key, long kind, object value)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($k, $t, $v);";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$t", kind);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Columns are the key, the stored kind, the raw value and the getter to read it with. The
    /// numbers lie outside their types: 12,000,000,000 is above the int limit of 2,147,483,647, and
    /// 1e300 is above the float limit of about 3.4e38.
    /// </summary>
    public static TheoryData<string, long, object, string> WrongValues => new()
    {
        { "win_matches1", 0, "twelve", "int" },              // text in an integer key
        { "game_coins", 0, 12_000_000_000L, "int" },         // a number too large for one
        { "game_coins", 0, 2.5, "int" },                     // not a whole number
        { "username", 2, new byte[] { 0x4d, 0x61 }, "text" }, // a name stored as a blob
        { "FirtsLaunch", 1, "soon", "float" },               // text in a float key
        { "FirtsLaunch", 1, 1e300, "float" },                // a number no float holds
    };

    /// <summary>
    /// The defaults here must match those in the fallback switch of the test below, which expects
    /// them back.
    /// </summary>
    private static object Read(SqlitePreferences prefs, string key, string type) => type switch
    {
        "int" => prefs.GetInt(key, -7),
        "float" => prefs.GetFloat(key, -0.5f),
        _ => prefs.GetString(key, "default"),
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void AValueThatSaysNoNumberReadsAsTheDefault_IsLoggedOnce_AndTheNextWriteRepairsIt(string key, long kind, object raw, string type)
    {
        new SqlitePreferences(DbPath).Dispose();
        WriteRaw(key, kind, raw);
        var warnings = new List<string>();
        var previous = EngineLog.Warning;
        EngineLog.Warning = warnings.Add;
        try
        {
            using var prefs = new SqlitePreferences(DbPath);
            object fallback = type switch { "int" => -7, "float" => -0.5f, _ => "default" };
            // Reads three times but expects one warning naming the key, so a value read in a loop
            // does not flood the log.
            for (var i = 0; i < 3; i++)
                Assert.Equal(fallback, Read(prefs, key, type));
            Assert.Single(warnings, w => w.Contains(key, StringComparison.Ordinal));

            // The repair is an integer whatever the key held before, so even the text and float
            // keys must read as 41 afterwards.
            prefs.SetInt(key, 41);
            Assert.Equal(41, prefs.GetInt(key, -7));
        }
        finally
        {
            EngineLog.Warning = previous;
        }
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(41, reopened.GetInt(key, -7));
    }

    /// <summary>
    /// Columns are the key, the stored kind, the raw value and the expected result, whose own type
    /// picks the getter. The value decides and not the kind: 4 under kind 7 still reads as 4, and
    /// 560.0 reads as an integer because it has no fraction.
    /// </summary>
    public static TheoryData<string, long, object, object> ReadableValues => new()
    {
        { "game_coins", 2, "560", 560 },          // coins stored as text: the balance is kept
        { "game_coins", 1, 560.0, 560 },          // as a whole real number
        { "firts_time_coins_1", 2, "1", 1 },      // a flag as text
        { "ncartes", 7, 4L, 4 },                  // a type the game never writes
        { "dailyCoins", 0, 638_000_000_000_000_000L, "638000000000000000" }, // a day as a number
        { "username", 2, 1234L, "1234" },         // a name that is a number
        { "FirtsLaunch", 2, "1.5e9", 1.5e9f },    // a float as text
        { "FirtsLaunch", 0, 7L, 7f },             // a float as an integer
    };

    [Theory]
    [MemberData(nameof(ReadableValues))]
    public void AValueWhoseTextIsANumberOfTheTypeAsked_ReadsAsThatNumber(string key, long kind, object raw, object expected)
    {
        new SqlitePreferences(DbPath).Dispose();
        WriteRaw(key, kind, raw);
        using var prefs = new SqlitePreferences(DbPath);
        // The arms have no common type because of the string one, so each is boxed as what it is.
        // With only the int and float arms, the int would be widened to float.
        object read = expected switch
        {
            int => prefs.GetInt(key, -7),
            float => prefs.GetFloat(key, -0.5f),
            _ => prefs.GetString(key, "default"),
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void ATransactionStoresAllItsWritesTogether_OrNoneWhenItThrows()
    {
        using (var prefs = new SqlitePreferences(DbPath))
        {
            prefs.SetInt("game_coins", 100);
            // The read inside the transaction sees its own write, 100 + 10 = 110, and so does the
            // check after the inner transaction has joined.
            prefs.InTransaction(() =>
            {
                prefs.SetInt("game_coins", prefs.GetInt("game_coins") + 10);
                prefs.InTransaction(() => prefs.SetInt("win_matches1", 1)); // an inner one joins
                Assert.Equal(110, prefs.GetInt("game_coins"));
            });
            // The exception must reach the caller as well as undo the writes: 0 and 99 are
            // dropped, and 110 and 1 stay both in memory and in the reopened file.
            Assert.Throws<InvalidOperationException>(() => prefs.InTransaction(() =>
            {
                prefs.SetInt("game_coins", 0);
                prefs.SetInt("win_matches1", 99);
                throw new InvalidOperationException("stopped half-way");
            }));
            Assert.Equal(110, prefs.GetInt("game_coins"));
            Assert.Equal(1, prefs.GetInt("win_matches1"));
        }
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(110, reopened.GetInt("game_coins"));
        Assert.Equal(1, reopened.GetInt("win_matches1"));
    }

    [Fact]
    public void TwoProcessesAddingToOneCounter_LoseNoAddition()
    {
        // Creates the file first, so the two children compete only over the counter and not over
        // making the database.
        new SqlitePreferences(DbPath).Dispose();
        var runs = Enumerable.Range(0, 2).Select(_ => Task.Run(() => StoreProcess.Run("count", DbPath, "400"))).ToArray();
        Task.WaitAll(runs);
        foreach (var run in runs)
            Assert.True(run.Result.ExitCode == 0, run.Result.Output);

        using var prefs = new SqlitePreferences(DbPath);
        // Twice 400 additions make 800. If a process wrote back a sum based on an old reading, the
        // other's additions would vanish and the total would be lower.
        Assert.Equal(800, prefs.GetInt("counter"));
    }

    [Fact]
    public void TwoProcessesAppendingLinesToOneList_LoseNoLineAndKeepEachOnesOrder()
    {
        new SqlitePreferences(DbPath).Dispose();
        var runs = new[] { "a", "b" }.Select(name => Task.Run(() => StoreProcess.Run("lines", DbPath, name, "300"))).ToArray();
        Task.WaitAll(runs);
        foreach (var run in runs)
            Assert.True(run.Result.ExitCode == 0, run.Result.Output);

        using var prefs = new SqlitePreferences(DbPath);
        var lines = prefs.GetString("list").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The two writers' lines may interleave in any way, so each one's lines are filtered out
        // by name and must run from 0 to 299 in order. The total of 600 then rules out stray
        // lines.
        foreach (var name in new[] { "a", "b" })
            Assert.Equal(Enumerable.Range(0, 300).Select(i => name + " " + i), lines.Where(l => l.StartsWith(name + " ", StringComparison.Ordinal)));
        Assert.Equal(600, lines.Length);
    }
}
