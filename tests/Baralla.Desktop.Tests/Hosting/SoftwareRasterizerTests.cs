using System.Diagnostics;

namespace Baralla.Desktop.Tests;

/// <summary>On a software-drawn display the game keeps the rasteriser to a couple of threads, which is what its
/// small redraws need, unless the player asked for a number of their own.</summary>
public sealed class SoftwareRasterizerTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Theory]
    [InlineData(null, SoftwareRasterizer.Threads)]
    [InlineData("3", 3)]
    public void The_rasterizer_keeps_to_its_threads_unless_the_player_set_them(string? asked, int expected)
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string>();
        if (asked != null)
            environment[SoftwareRasterizer.ThreadsVariable] = asked;
        var threads = -1;
        // Whatever the tests inherited, the game starts with the player's choice or none.
        var run = BarallaProcess.Run(["--data-dir", temp.File("data")], display.Name, TimeSpan.FromMinutes(1), environment: environment,
            without: [SoftwareRasterizer.ThreadsVariable],
            whileRunning: process =>
            {
                using (var x = new XInput(display.Name!))
                    x.WaitForWindow("Baralla", TimeSpan.FromSeconds(30));
                Thread.Sleep(1000);
                threads = Directory.EnumerateDirectories($"/proc/{process.Id}/task")
                    .Count(task => File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
                Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.Equal(expected, threads);
    }
}
