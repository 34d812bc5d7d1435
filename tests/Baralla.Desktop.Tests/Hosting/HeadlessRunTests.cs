/*
 * Each test starts the game through BarallaProcess.Run with no display and judges it from outside,
 * by its exit code, its output and the files it leaves in a temporary folder. The two autoplay
 * tests compare whole transcripts as text, so a transcript may hold nothing that differs from run
 * to run, such as a clock time or its own path. Each run that plays has its own data folder, so no
 * stored state passes to the next.
 */
namespace Baralla.Desktop.Tests;

/// <summary>The real executable without a window: options, seeds and animation speeds.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void Headless_WithoutADisplay_RunsTheGameAndQuitsOnTime()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var run = BarallaProcess.Run(["--headless", "--quit-after", "3", "--data-dir", data], display: null);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preferences store was not made in --data-dir");
    }

    /// <summary>
    /// The first case passes no side options and so pins the defaults, a normal cpu against a
    /// random bot; the second names both sides.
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
            // RemoveEmptyEntries turns the empty string into no arguments at all; a plain Split
            // would pass one empty argument to the game.
            string[] args = ["--headless", "--autoplay", "--matches", "3", "--seed", "7", "--transcript", file, "--data-dir", temp.File(name + "-data"),
                .. sides.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
            var run = BarallaProcess.Run(args, display: null);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            return File.ReadAllText(file);
        }

        var first = Play("a.jsonl");
        Assert.Equal(3, first.Split('\n').Count(l => l.StartsWith("{\"ev\":\"result\"", StringComparison.Ordinal)));
        Assert.Equal(3, first.Split('\n').Count(l => l.StartsWith("{\"ev\":\"match\"", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal)));
        // The second run starts from a fresh data folder, so the seed and the options alone must
        // decide the play.
        Assert.Equal(first, Play("b.jsonl"));
    }

    [Fact]
    public void HeadlessAutoplay_PlaysTheSameMatches_AtEveryAnimationSpeed()
    {
        using var temp = new TempFolder();
        string Play(string speed)
        {
            var file = temp.File(speed + ".jsonl");
            var run = BarallaProcess.Run(["--headless", "--autoplay", "--matches", "2", "--seed", "12", "--animation", speed, "--transcript", file, "--data-dir", temp.File(speed + "-data")], display: null);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
            return File.ReadAllText(file);
        }

        var normal = Play("normal");
        // The results are counted first because two empty transcripts would also be equal.
        Assert.Equal(2, normal.Split('\n').Count(l => l.StartsWith("{\"ev\":\"result\"", StringComparison.Ordinal)));
        Assert.Equal(normal, Play("fast"));
        Assert.Equal(normal, Play("instant"));
    }

    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--seed=abc", "whole number")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    public void BadOptions_ExitWithTwoAndSayWhy(string line, string expected)
    {
        // The line is cut at each space, so "--seed=abc" stays one argument and no value here may
        // contain a space.
        var run = BarallaProcess.Run(line.Split(' '), display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
    }

    [Fact]
    public void Help_PrintsTheOptionsAndSucceeds()
    {
        var run = BarallaProcess.Run(["--help"], display: null);

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--headless", "--data-dir", "--seed", "--screenshot", "--quit-after" })
            Assert.Contains(option, run.Output);
    }
}
