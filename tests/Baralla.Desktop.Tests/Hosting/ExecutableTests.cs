/*
 * Runs the built game as a separate process on an X display and judges it from outside, by its
 * exit code, log, screenshots, transcript and mapped libraries. Each test first fails with the
 * fixture's explanation if there is no display, then gives the game a temporary data folder and
 * holds display.Alone() only while the process runs. The fixture is shared by the tests of the
 * class, so they all use the same display.
 */
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Baralla.Desktop.Tests;

/// <summary>The real executable in a window, started as a player would start it.</summary>
public sealed partial class ExecutableTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void Screenshot_UnderADisplay_WritesAPictureOfTheWindow()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var png = temp.File("first.png");

        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(["--screenshot", png, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.True(File.Exists(png), $"no screenshot; log:\n{run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        // The game logs its actual window size, and the picture is compared with that instead of a
        // fixed number, since a desktop may not grant the size a window asks for.
        var window = WindowLine().Match(run.Errors);
        Assert.True(window.Success, $"the game did not report its window size; log:\n{run.Errors}");
        Assert.Equal((int.Parse(window.Groups[1].Value), int.Parse(window.Groups[2].Value)), (image.Width, image.Height));
        // Only on a display server started by the fixture is the size known beforehand; elsewhere,
        // agreement with the log is enough.
        if (display.OwnServer)
            Assert.Equal((1280, 720), (image.Width, image.Height));
        PictureChecks.AssertShowsSomething(image);
        // The text shaper's native library ships with the game and loads on a fresh machine.
        Assert.DoesNotContain("Text shaping is off", run.Errors);
    }

    [Fact]
    public void Autoplay_InTheWindow_PlaysAWholeMatchAndShowsItsResult()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var png = temp.File("result.png");
        var transcript = temp.File("match.jsonl");

        // The fixed seed makes the match repeatable, and the higher speed helps it finish within
        // the four minutes allowed.
        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(
                ["--autoplay", "--matches", "1", "--speed", "8", "--seed", "2", "--screenshot", png, "--transcript", transcript, "--data-dir", temp.File("data")],
                display.Name, TimeSpan.FromMinutes(4));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.True(File.Exists(png), $"the result screen was never shown; log:\n{run.Errors}");
        PictureChecks.AssertShowsSomething(ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha));
        var lines = File.ReadAllLines(transcript);
        // One match was asked for, so there must be one result event, and it must close the
        // transcript. ReadAllLines adds no empty entry for a final line break, so the last element
        // is the last event. The prefix check also requires "ev" to be the first key.
        Assert.Single(lines, l => l.Contains("\"ev\":\"result\"", StringComparison.Ordinal));
        Assert.StartsWith("{\"ev\":\"result\"", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheMainScreen_WhoseServicesNobodyAnswers_LoadsNoHttpTlsOrAudioStack()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        // A port that is held but not listened on: every connection to it is refused.
        using var held = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back from LocalEndPoint. The
        // socket stays open until the test ends, so no other program can take the port and answer.
        held.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var server = $"http://127.0.0.1:{((System.Net.IPEndPoint)held.LocalEndPoint!).Port}";
        var loaded = new System.Text.StringBuilder();

        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(["--server", server, "--quit-after", "4", "--debug", "--data-dir", temp.File("data")], display.Name, whileRunning: game =>
            {
                // What was mapped at any moment of the run, up to its end.
                while (!game.HasExited)
                {
                    // The game can exit between the HasExited check and the read, and its /proc
                    // entry goes with it. Such a failed read is ignored, and the loop condition
                    // then ends the watch.
                    try
                    {
                        // Snapshots are added up, not replaced, so a library that was seen once
                        // still counts if it is unloaded later. With a pause of 100 ms, a
                        // four-second run gives roughly 40 of them.
                        loaded.Append(File.ReadAllText($"/proc/{game.Id}/maps"));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                    }
                    Thread.Sleep(100);
                }
            });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        // The main screen asked for its notification, at the address nobody answers.
        Assert.Contains("DialogN: " + server + "/notification", run.Output + run.Errors);
        var maps = loaded.ToString();
        // Proves that the snapshots really hold the game's mappings; with empty text the absence
        // checks below would pass without having tested anything.
        Assert.Contains("Baralla.Game.dll", maps);
        foreach (var library in new[] { "System.Net.Http.dll", "System.Net.Security.dll", "libopenal" })
            Assert.DoesNotContain(library, maps);
    }

    /// <summary>
    /// The two groups capture width and height, so "window 1280x720" yields 1280 and 720. If the
    /// game's log message changes its wording, this pattern has to change with it.
    /// </summary>
    [GeneratedRegex(@"window (\d+)x(\d+)")]
    private static partial Regex WindowLine();
}
