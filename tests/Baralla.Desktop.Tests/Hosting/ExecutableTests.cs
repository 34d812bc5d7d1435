/*
 * Starts the built game in child processes and judges it from outside, by exit code, output,
 * screenshot and match transcript. Tests of the window need the X display that the fixture
 * provides; headless ones pass null for it. Runs that play get data folders of their own, so saved
 * preferences do not pass from one to another. Transcripts hold one JSON event a line and are
 * compared as plain text, which is how the tests show that equal seeds give equal matches. The
 * online test also hosts a server in the test process for its two games to meet on.
 */
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Baralla.Desktop.Tests;

/// <summary>The real executable, started as a player would start it.</summary>
public sealed partial class ExecutableTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void Screenshot_UnderADisplay_WritesAPictureOfTheWindow()
    {
        // Without a display the test fails with the fixture's reason; it is not skipped.
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var png = temp.File("first.png");

        var run = BarallaProcess.Run(["--screenshot", png, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.True(File.Exists(png), $"no screenshot; log:\n{run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        // The expected size comes from the game's own log, since the window need not have the same
        // size on every display.
        var window = WindowLine().Match(run.Errors);
        Assert.True(window.Success, $"the game did not report its window size; log:\n{run.Errors}");
        Assert.Equal((int.Parse(window.Groups[1].Value), int.Parse(window.Groups[2].Value)), (image.Width, image.Height));
        // Only on a display server started for the tests is the size known beforehand.
        if (display.OwnServer)
            Assert.Equal((1280, 720), (image.Width, image.Height));
        AssertShowsSomething(image);
        // The text shaper's native library ships with the game and loads on a fresh machine.
        Assert.DoesNotContain("Text shaping is off", run.Errors);
    }

    [Fact]
    public void Headless_WithoutADisplay_RunsTheGameAndQuitsOnTime()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        // The time limit is the game's own: it must end by itself with code 0, having made its
        // store in the folder it was given.
        var run = BarallaProcess.Run(["--headless", "--quit-after", "3", "--data-dir", data], display: null);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preferences store was not made in --data-dir");
    }

    [Fact]
    public void Autoplay_InTheWindow_PlaysAWholeMatchAndShowsItsResult()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var png = temp.File("result.png");
        var transcript = temp.File("match.jsonl");

        var run = BarallaProcess.Run(
            ["--autoplay", "--matches", "1", "--speed", "8", "--seed", "2", "--screenshot", png, "--transcript", transcript, "--data-dir", temp.File("data")],
            display.Name, TimeSpan.FromMinutes(4));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.True(File.Exists(png), $"the result screen was never shown; log:\n{run.Errors}");
        AssertShowsSomething(ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha));
        var lines = File.ReadAllLines(transcript);
        Assert.Single(lines, l => l.Contains("\"ev\":\"result\"", StringComparison.Ordinal));
        // ReadAllLines gives no empty entry for a closing line break, so the last item is the last
        // event. With the single result above, this shows that nothing was written after the match
        // ended.
        Assert.StartsWith("{\"ev\":\"result\"", lines[^1], StringComparison.Ordinal);
    }

    // The window redraws only the rectangles where a frame changed; the check draws every such frame whole
    // as well and compares the pixels, and where only the redrawn parts are shown, what the window shows.
    // Under Xvfb the parts are shown straight from the back buffer; without that, a canvas keeps the picture.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autoplay_InTheWindow_RedrawsOnlyWhatChanged_AndShowsWhatAWholeRedrawWould(bool canvas)
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string> { ["BARALLA_CHECK_DAMAGE"] = "1" };
        if (canvas)
            environment["BARALLA_NO_SUB_BUFFER"] = "1";

        var run = BarallaProcess.Run(
            ["--autoplay", "--matches", "1", "--speed", "8", "--seed", "5", "--data-dir", temp.File("data")],
            display.Name, TimeSpan.FromMinutes(4), environment: environment);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        var summary = System.Text.RegularExpressions.Regex.Match(run.Errors, @"damage check: (\d+) frames compared, (\d+) differed");
        Assert.True(summary.Success, $"no damage check summary; log:\n{run.Errors}");
        // Zero differences mean nothing if hardly any frames were compared, so more than 50 are
        // required first.
        Assert.True(int.Parse(summary.Groups[1].Value) > 50, summary.Value);
        Assert.True(summary.Groups[2].Value == "0", $"{summary.Value}; log:\n{run.Errors}");
    }

    /// <summary>
    /// An empty string leaves both sides at their defaults, a normal cpu and a random bot. The
    /// second case gives the options in the other order from the transcript, which names the cpu
    /// first.
    /// </summary>
    [Theory]
    [InlineData("", "\"cpu\":\"normal\",\"bot\":\"random\"")]
    [InlineData("--bot normal --cpu expert", "\"cpu\":\"expert\",\"bot\":\"normal\"")]
    public void HeadlessAutoplay_PlaysTheAskedMatches_TheSameWayForTheSameSeed(string sides, string named)
    {
        using var temp = new TempFolder();
        string Play(string name)
        {
            var file = temp.File(name);
            // The data folder is named after the transcript, so the second run cannot read what
            // the first saved. Splitting "" without empty entries adds no argument, where a plain
            // Split would pass an empty one.
            string[] args = ["--headless", "--autoplay", "--matches", "3", "--seed", "7", "--transcript", file, "--data-dir", temp.File(name + "-data"),
                .. sides.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
            var run = BarallaProcess.Run(args, display: null);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            return File.ReadAllText(file);
        }

        var first = Play("a.jsonl");
        Assert.Equal(3, first.Split('\n').Count(l => l.StartsWith("{\"ev\":\"result\"", StringComparison.Ordinal)));
        Assert.Equal(3, first.Split('\n').Count(l => l.StartsWith("{\"ev\":\"match\"", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal)));
        // The whole text must match, so anything that differs between runs, such as a clock time
        // or a path, would break this if it were written to the transcript.
        Assert.Equal(first, Play("b.jsonl"));
    }

    [Fact]
    public async Task HeadlessOnlineAutoplay_InTwoProcesses_PairsThemUpAndBothTellTheSameMatches()
    {
        using var temp = new TempFolder();
        var server = Server.ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning"]);
        await server.StartAsync();
        try
        {
            // Port 0 is replaced by a real one when the server starts, so the address is read only
            // after StartAsync.
            var address = server.Urls.First();
            // Run blocks until its process ends, so each game gets a thread of its own: the two
            // must be alive together to be paired. Their seeds differ, so agreement between the
            // transcripts cannot come from equal seeds.
            Task<(BarallaProcess.Result Run, string Transcript)> Play(string name, int seed) => Task.Run(() =>
            {
                var file = temp.File(name + ".jsonl");
                var run = BarallaProcess.Run(["--headless", "--autoplay", "--online", "--matches", "2", "--speed", "20", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--server", address, "--transcript", file, "--data-dir", temp.File(name + "-data")], display: null, TimeSpan.FromSeconds(120));
                // A missing transcript becomes "" so that the exit code check below can report the
                // game's log, instead of a file error hiding it.
                return (run, File.Exists(file) ? File.ReadAllText(file) : "");
            });

            var both = await Task.WhenAll(Play("a", 1), Play("b", 2));

            // Exit codes are checked before the transcripts, because a game that failed explains
            // itself in its log.
            foreach (var (run, _) in both)
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            // The two files are the same matches seen from two sides, so they are compared as
            // mirror images and not as equal text.
            var mirror = Match.TranscriptMirror.Compare(both[0].Transcript.Split('\n'), both[1].Transcript.Split('\n'));
            Assert.True(mirror.Mirrored, string.Join("\n", mirror.Problems));
            Assert.Equal(2, mirror.Finished);
            Assert.All(both, b => Assert.Contains("\"mode\":\"online\"", b.Transcript, StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so the server does not outlive the test.
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void HeadlessAutoplay_PlaysTheSameMatches_AtEveryAnimationSpeed()
    {
        using var temp = new TempFolder();
        string Play(string speed)
        {
            // The speed's name keeps the files of the three runs apart; all else, the seed
            // included, is the same. Animation may therefore change only how long a match takes,
            // not the order of random draws or moves.
            var file = temp.File(speed + ".jsonl");
            var run = BarallaProcess.Run(["--headless", "--autoplay", "--matches", "2", "--seed", "12", "--animation", speed, "--transcript", file, "--data-dir", temp.File(speed + "-data")], display: null);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            return File.ReadAllText(file);
        }

        var normal = Play("normal");
        Assert.Equal(2, normal.Split('\n').Count(l => l.StartsWith("{\"ev\":\"result\"", StringComparison.Ordinal)));
        Assert.Equal(normal, Play("fast"));
        Assert.Equal(normal, Play("instant"));
    }

    /// <summary>
    /// The cases are an unknown option, a value of the wrong kind, and two options that are each
    /// valid but not together: a headless run has no window to picture.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--seed=abc", "whole number")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    public void BadOptions_ExitWithTwoAndSayWhy(string line, string expected)
    {
        var run = BarallaProcess.Run(line.Split(' '), display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
    }

    [Fact]
    public void Help_PrintsTheOptionsAndSucceeds()
    {
        var run = BarallaProcess.Run(["--help"], display: null);

        // Help is an answer and not an error, so it exits with 0, not 2, and is looked for on
        // standard output.
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--headless", "--data-dir", "--seed", "--screenshot", "--quit-after" })
            Assert.Contains(option, run.Output);
    }

    // Not blank: the table, text and antialiased edges give many colours; no single colour covers the
    // picture; and it is not a black (undrawn) frame.
    private static void AssertShowsSomething(ImageResult image)
    {
        var counts = new Dictionary<int, int>();
        var lit = 0;
        var data = image.Data;
        // Four bytes make a pixel, in the order red, green, blue, alpha; alpha is left out of the
        // count.
        for (var i = 0; i < data.Length; i += 4)
        {
            // Packs the three channels into one key: (1, 2, 3) becomes 0x010203, or 66051.
            var rgb = data[i] << 16 | data[i + 1] << 8 | data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            // A pixel is lit when its channels add up to more than 48, so (16, 16, 16) still
            // counts as black and (17, 16, 16) does not.
            if (data[i] + data[i + 1] + data[i + 2] > 48)
                lit++;
        }
        var pixels = data.Length / 4;
        // Comes before Max, which would throw on an empty picture. For 1280x720, or 921600 pixels,
        // the checks below want every colour under 903168 pixels and more than 230400 lit ones.
        Assert.True(counts.Count >= 32, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < pixels * 0.98, "one colour covers the whole picture");
        Assert.True(lit > pixels / 4, $"only {lit} of {pixels} pixels are not black");
    }

    /// <summary>
    /// Not anchored, so it finds the size inside a longer log line; group 1 is the width and group
    /// 2 the height. The body is generated at build time, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"window (\d+)x(\d+)")]
    private static partial Regex WindowLine();
}
