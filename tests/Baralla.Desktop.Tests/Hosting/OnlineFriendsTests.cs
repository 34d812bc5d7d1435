using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Baralla.Match;
using Baralla.Server.Match;
using Baralla.Server.Players;
using Microsoft.Extensions.DependencyInjection;

namespace Baralla.Desktop.Tests;

/// <summary>Two real executables asking for rematches in one room on the real server, one of them stopped
/// (SIGSTOP) for 20 s in the middle of the second match. Every wait is bounded and says what it waited for.</summary>
public sealed class OnlineFriendsTests
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigCont = 18;
    private const int SigStop = 19;

    private static readonly TimeSpan StopFor = TimeSpan.FromSeconds(20);

    // Three matches at 20 times the game's pace and the 20 s stop take well under a minute on a quiet machine.
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan SecondMatchLimit = TimeSpan.FromSeconds(90);

    /// <summary>Every match the server saw finish, in order.</summary>
    private sealed class Finishes(IMatchResults inner) : IMatchResults
    {
        private readonly List<FinishedMatch> _seen = [];

        public void Finished(FinishedMatch match)
        {
            lock (_seen)
                _seen.Add(match);
            inner.Finished(match);
        }

        public FinishedMatch[] Snapshot()
        {
            lock (_seen)
                return [.. _seen];
        }
    }

    [Fact]
    public async Task Three_matches_by_rematch_in_one_room_one_player_stopped_for_20_seconds_mid_match_and_all_mirrored()
    {
        using var temp = new TempFolder();
        Finishes? finishes = null;
        var server = Server.ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning"], builder =>
            builder.Services.AddSingleton<IMatchResults>(sp => finishes = new Finishes(sp.GetRequiredService<ResultRecorder>())));
        await server.StartAsync();
        try
        {
            var address = server.Urls.First();
            var store = server.Services.GetRequiredService<IRoomStore>();
            _ = server.Services.GetRequiredService<IMatchResults>();
            var stoppedAt = DateTime.MinValue;
            var stopProblem = "";
            Task<(BarallaProcess.Result Run, string Transcript)> Play(string name, int seed, bool stop) => Task.Run(() =>
            {
                var file = temp.File(name + ".jsonl");
                var run = BarallaProcess.Run(["--headless", "--autoplay", "--online", "--rematch", "--matches", "3", "--speed", "20", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                    "--server", address, "--transcript", file, "--data-dir", temp.File(name + "-data")], display: null, ProcessLimit,
                    whileRunning: process =>
                    {
                        if (!stop)
                            return;
                        // Into the second match, a few tricks in, as the server follows it; never longer than the limit.
                        var watch = Stopwatch.StartNew();
                        while (watch.Elapsed < SecondMatchLimit && !process.HasExited && !SecondMatchUnderWay(finishes!, store))
                            Thread.Sleep(20);
                        if (process.HasExited || watch.Elapsed >= SecondMatchLimit)
                        {
                            stopProblem = $"the second match was not under way after {watch.Elapsed.TotalSeconds:0} s ({finishes!.Snapshot().Length} finished, the game {(process.HasExited ? "exited" : "still running")})";
                            return;
                        }
                        stoppedAt = DateTime.UtcNow;
                        try
                        {
                            Assert.Equal(0, SendSignal(process.Id, SigStop));
                            Thread.Sleep(StopFor);
                        }
                        finally
                        {
                            // A stopped game must never outlive the test, whatever happened.
                            SendSignal(process.Id, SigCont);
                        }
                    });
                return (run, File.Exists(file) ? File.ReadAllText(file) : "");
            });

            var both = await Task.WhenAll(Play("a", 1, stop: false), Play("b", 2, stop: true));

            Assert.True(stopProblem == "", stopProblem);
            foreach (var (run, _) in both)
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            var mirror = TranscriptMirror.Compare(both[0].Transcript.Split('\n'), both[1].Transcript.Split('\n'));
            Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
            Assert.Equal((3, 3, 0), (mirror.Paired, mirror.Finished, mirror.Abandoned));
            var seen = finishes!.Snapshot();
            Assert.Equal(3, seen.Length);
            Assert.Single(seen.Select(f => f.RoomName).Distinct());
            Assert.All(seen, f => Assert.True(f.Match.HasResult && f.Match.ForfeitedBy < 0));
            // The stop came after the first match ended and before the second did: in the middle of it.
            Assert.True(seen[0].At.UtcDateTime < stoppedAt && stoppedAt < seen[1].At.UtcDateTime, $"stopped at {stoppedAt:O}; ends {string.Join(", ", seen.Select(f => f.At.UtcDateTime.ToString("O")))}");
        }
        finally
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }

    private static bool SecondMatchUnderWay(Finishes finishes, IRoomStore store)
    {
        var seen = finishes.Snapshot();
        if (seen.Length != 1)
            return false;
        return store.UpdateRoom(seen[0].RoomName, room => room?.Match is { IsDealt: true, IsOver: false } match && match.FirstHeld(0) >= 0 && room.Calls.Count > 12);
    }
}
