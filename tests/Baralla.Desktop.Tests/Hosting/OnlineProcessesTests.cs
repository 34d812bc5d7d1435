/*
 * Hosts the server inside the test process and lets two headless games, each a process of its own,
 * meet on it. Their transcripts are then compared as two views of the same matches. The server is
 * stopped and disposed even when an assertion fails.
 */
using Baralla.Match;

namespace Baralla.Desktop.Tests;

/// <summary>Two real executables playing each other through the real server, started in this process.</summary>
public sealed class OnlineProcessesTests
{
    [Fact]
    public async Task HeadlessOnlineAutoplay_InTwoProcesses_PairsThemUpAndBothTellTheSameMatches()
    {
        using var temp = new TempFolder();
        // Port 0 lets the system choose a free port, so the address can be read only after
        // StartAsync.
        var server = Server.ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning"]);
        await server.StartAsync();
        try
        {
            var address = server.Urls.First();
            // Run blocks until its game exits, so each call gets its own task; one after the
            // other, the first game would wait for an opponent not yet started.
            Task<(BarallaProcess.Result Run, string Transcript)> Play(string name, int seed) => Task.Run(() =>
            {
                var file = temp.File(name + ".jsonl");
                var run = BarallaProcess.Run(["--headless", "--autoplay", "--online", "--matches", "2", "--speed", "20", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--server", address, "--transcript", file, "--data-dir", temp.File(name + "-data")], display: null, TimeSpan.FromSeconds(120));
                // A missing transcript becomes empty text, so a failed game is reported by its
                // exit code and log.
                return (run, File.Exists(file) ? File.ReadAllText(file) : "");
            });

            var both = await Task.WhenAll(Play("a", 1), Play("b", 2));

            foreach (var (run, _) in both)
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            var mirror = TranscriptMirror.Compare(both[0].Transcript.Split('\n'), both[1].Transcript.Split('\n'));
            Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
            Assert.Equal(2, mirror.Finished);
            Assert.All(both, b => Assert.Contains("\"mode\":\"online\"", b.Transcript, StringComparison.Ordinal));
        }
        finally
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }
}
