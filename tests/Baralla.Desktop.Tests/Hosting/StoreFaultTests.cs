/*
 * Runs the game as a separate process over a prepared data folder and judges it by exit code, log,
 * transcript and what is left on disk. The store tests fill a database through StoreWith before
 * the run and open it again through SqlitePreferences afterwards, so the order is seed, run,
 * inspect. The signal tests act from the whileRunning callback, while the process is still alive,
 * and look at the outcome once Run has returned. Each test works in its own TempFolder, so no
 * state passes between them.
 */
using System.Runtime.InteropServices;
using Baralla.Engine;
using Microsoft.Data.Sqlite;

namespace Baralla.Desktop.Tests;

/// <summary>The real executable over stores that are not what the game wrote, or not writable, and closed
/// by a signal: it plays on, keeps what is stored, and never hangs.</summary>
public sealed class StoreFaultTests
{
    /// <summary>
    /// Returns 0 when the signal could be sent and -1 when it could not, for instance because the
    /// process has already gone.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
#pragma warning disable SYSLIB1054 // a plain import spares the test project unsafe code
    private static extern int SendSignal(int pid, int signal);
#pragma warning restore SYSLIB1054

    /// <summary>
    /// Counts finished matches by comparing the raw start of each line, without parsing JSON. It
    /// therefore depends on "ev" being written first and without spaces; a change in the
    /// transcript's format would make the count 0.
    /// </summary>
    private static int Results(string transcript) =>
        File.ReadAllLines(transcript).Count(l => l.StartsWith("{\"ev\":\"result\"", StringComparison.Ordinal));

    /// <summary>
    /// Writes rows with plain SQL instead of the store's own setters, so that a value can disagree
    /// with its kind, such as text under kind 0.
    /// </summary>
    private static void StoreWith(string db, params (string Key, long Kind, object Value)[] rows)
    {
        // Opening the store once creates the prefs table that the inserts below need; it is closed
        // again before the second connection opens.
        new SqlitePreferences(db).Dispose();
        // Without pooling, disposing the connection really closes the file, so no handle of the
        // test process stays open on the database when the game starts.
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        foreach (var (key, kind, value) in rows)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($k, $t, $v);";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$t", kind);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public void OnAReadOnlyStore_AutoplayPlaysItsMatchesInMemory_AndTheStoreIsLeftAsItWas()
    {
        using var temp = new TempFolder();
        temp.OpenToEveryone();
        var db = temp.File("prefs.db");
        StoreWith(db, ("game_coins", 0, 300L), ("firts_time_coins_1", 0, 1L), ("username", 2, "Marta"));
        // The mode is changed only after the rows are in, since StoreWith has to write to the same
        // file.
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var transcript = temp.File("t.jsonl");

        var run = BarallaProcess.Run(["--headless", "--autoplay", "--matches", "2", "--seed", "3", "--transcript", transcript, "--data-dir", temp.Path],
            display: null, asPlayer: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.Equal(2, Results(transcript));
        Assert.Contains("read-only", run.Errors);
        Assert.Contains("in memory", run.Errors);
        // A store that merely cannot be written must not be set aside as a damaged one.
        Assert.Empty(Directory.EnumerateFiles(temp.Path, "*.damaged-*"));
        // Write permission comes back before the test opens the store itself; the values read next
        // are those seeded above.
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var store = new SqlitePreferences(db);
        Assert.Equal(300, store.GetInt("game_coins"));
        Assert.Equal("Marta", store.GetString("username"));
    }

    [Fact]
    public void ValuesOfTheWrongType_ReadAsDefaults_AreLoggedOnce_AndTheMatchesStillCount()
    {
        using var temp = new TempFolder();
        var db = temp.File("prefs.db");
        // Three ways to be wrong: text under kind 0, a number far above the int limit of
        // 2,147,483,647, and bytes under kind 2. The last two rows are well formed and must still
        // be read as they are.
        StoreWith(db, ("win_matches1", 0, "many"), ("loose_matches1", 0, 99_000_000_000L), ("username", 2, new byte[] { 1, 2, 3 }),
            ("firts_time_coins_1", 0, 1L), ("game_coins", 0, 40L));
        var transcript = temp.File("t.jsonl");

        var run = BarallaProcess.Run(["--headless", "--autoplay", "--matches", "3", "--seed", "5", "--transcript", transcript, "--data-dir", temp.Path],
            display: null);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.Equal(3, Results(transcript));
        // Exactly one log line may quote each bad key: none would hide the problem, and a second
        // would mean it is reported at each read.
        foreach (var key in new[] { "win_matches1", "loose_matches1", "username" })
            Assert.Single(run.Errors.Split('\n'), l => l.Contains($"'{key}'", StringComparison.Ordinal));
        using var store = new SqlitePreferences(db);
        // The two unreadable counters start again from 0 and the draws had no row, so the three
        // matches just played are the whole sum.
        var played = store.GetInt("win_matches1") + store.GetInt("loose_matches1") + store.GetInt("draw_matches1");
        Assert.Equal(3, played);
        Assert.StartsWith("Jugador", store.GetString("username"));
        // The valid 40 coins are kept and added to. With two wins, for example, the total must be
        // 40 + 10 + 20 = 70.
        Assert.Equal(40 + 10 + 10 * store.GetInt("win_matches1"), store.GetInt("game_coins"));
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public void ASignalToQuit_ClosesTheGameAsClosingTheWindowWould(int signal)
    {
        using var temp = new TempFolder();
        var transcript = temp.File("t.jsonl");

        var run = BarallaProcess.Run(["--headless", "--autoplay", "--speed", "1", "--transcript", transcript, "--data-dir", temp.Path],
            display: null, whileRunning: process =>
            {
                var until = DateTime.UtcNow.AddSeconds(30);
                // A transcript that is no longer empty shows that play has begun. After 30 seconds
                // the wait ends anyway and the signal is sent.
                while (DateTime.UtcNow < until && (!File.Exists(transcript) || new FileInfo(transcript).Length == 0))
                    Thread.Sleep(50);
                Thread.Sleep(300);
                Assert.Equal(0, SendSignal(process.Id, signal));
            });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.Contains("closing", run.Errors);
        // The text must end with a closed object and a newline, so a line cut off in the middle of
        // writing fails here.
        Assert.EndsWith("}\n", File.ReadAllText(transcript), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(15, 0.05)]
    [InlineData(15, 0.12)]
    [InlineData(15, 0.2)]
    [InlineData(2, 0.1)]
    [InlineData(2, 0.25)]
    public void ASignalInTheFirstMoments_ClosesTheGameProperly_OrComesBeforeItTouchedAnything(int signal, double seconds)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var run = BarallaProcess.Run(["--headless", "--autoplay", "--speed", "1", "--data-dir", data], display: null, whileRunning: process =>
        {
            // The delays are fractions of a second so that the signal falls at different points of
            // startup; both outcomes are accepted below.
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            SendSignal(process.Id, signal);
        });

        // Before the game's own first line runs, the runtime ends the process: nothing of the game exists yet.
        // From then on the signal is the game's, whenever it comes.
        if (run.ExitCode != 0)
            Assert.False(Directory.Exists(data), $"exit code {run.ExitCode} after the store was opened; log:\n{run.Errors}");
        else
            Assert.Contains("closing the game", run.Errors);
    }

    [Fact]
    public void ADataFolderThatIsAFile_IsSaidSo_AndTheGameStillRuns()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // A file already has the folder's name, so the game cannot create its data folder there;
        // its text is compared at the end to show it was not overwritten.
        File.WriteAllText(data, "my notes");

        var run = BarallaProcess.Run(["--headless", "--quit-after", "2", "--data-dir", data], display: null);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.Contains($"the data folder '{data}' is a file, not a folder", run.Errors);
        Assert.Equal("my notes", File.ReadAllText(data));
    }
}
