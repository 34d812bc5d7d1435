using System.Diagnostics;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Online.Wire;
using Baralla.Progress;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

/// <summary>The real store on a disk of 208 KB of its own (a tmpfs, which needs root to mount; elsewhere the
/// test says so and does nothing): thousands of matches played offline, each with its win, its coins, its
/// game-services reports and a saved match written over and over, all kept.</summary>
public sealed class SmallDiskTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-smalldisk-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public SmallDiskTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private string Disk => Path.Combine(_dir, "disk");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", Disk);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Every_win_and_coin_is_kept_on_a_208_KB_disk_over_thousands_of_matches_with_reports_waiting_offline()
    {
        Directory.CreateDirectory(Disk);
        if (Environment.UserName != "root" || !Run("mount", "-t", "tmpfs", "-o", "size=208k", "tmpfs", Disk))
        {
            _output.WriteLine("Not run: a disk of its own needs root to mount a tmpfs.");
            return;
        }
        var db = Path.Combine(Disk, "prefs.db");
        const int matches = 3000;
        var savedMatch = new string('m', 300);
        using (var store = new SqlitePreferences(db))
        {
            new Runtime(store);
            GamePref.saveGameMode(GamePref.PLAY_ALONE);
            Assert.True(Grants.FirstStart());
            for (var i = 0; i < matches; i++)
            {
                // As a match goes: saved after each move, then counted with its coins and reported.
                for (var move = 0; move < 3; move++)
                    store.SetString(GamePref.SAVED_MATCH, savedMatch + i + "/" + move);
                Grants.Win(10);
                ReportOutbox.Add(ReportKinds.Increment, GPSID.achievement_ganar_100, 1);
                ReportOutbox.Add(ReportKinds.Increment, GPSID.achievement_ganar_1000, 1);
                ReportOutbox.Add(ReportKinds.Unlock, GPSID.achievement_conseguir_65_puntos_en_una_partida, 0);
                ReportOutbox.Add(ReportKinds.Score, GPSID.leaderboard_partidas_un_solo_jugador_ganadas, i + 1);
                if (i % 10 == 0)
                    Thread.Sleep(1);
            }
            var synced = store.Sync(TimeSpan.FromSeconds(30));
            Assert.True(synced, "the store did not write everything: " + store.Problem + "; on the disk: " + OnTheDisk());
        }
        _output.WriteLine("left on the disk: " + OnTheDisk());

        using var reopened = new SqlitePreferences(db);
        Assert.Equal(matches, reopened.GetInt("win_matches1"));
        Assert.Equal(250 + 10 * matches, reopened.GetInt(CoinsHelper.gameCoins));
        Assert.Equal("", reopened.GetString(GamePref.SAVED_MATCH));
        // What waits for the server is all there, as a few numbers.
        Assert.Equal(matches, reopened.GetInt(ReportOutbox.PENDING + GPSID.achievement_ganar_1000));
        Assert.Equal(matches, reopened.GetInt(ReportOutbox.PENDING + GPSID.leaderboard_partidas_un_solo_jugador_ganadas));
    }

    private string OnTheDisk() => string.Join(", ", Directory.EnumerateFiles(Disk).Select(f => Path.GetFileName(f) + " " + new FileInfo(f).Length));

    private static bool Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
