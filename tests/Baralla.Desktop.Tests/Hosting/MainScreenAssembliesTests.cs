using System.Diagnostics;

namespace Baralla.Desktop.Tests;

/// <summary>The game as a person starts it: on the main screen, with the maker's services answered in its own
/// process when nothing listens, it has loaded none of its server's assemblies nor any of the web framework's.</summary>
public sealed class MainScreenAssembliesTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void The_main_screen_loads_no_server_and_no_web_framework()
    {
        Assert.True(display.Name != null, display.Problem);
        using var temp = new TempFolder();
        var loaded = new List<string>();
        BarallaProcess.Result run;
        using (display.Alone())
            run = BarallaProcess.Run(["--data-dir", temp.File("data")], display.Name, TimeSpan.FromMinutes(1), whileRunning: process =>
            {
                using var x = new XInput(display.Name!);
                x.WaitForWindow("Baralla", TimeSpan.FromSeconds(30));
                // The main screen has asked for its notification and had it answered by now.
                Thread.Sleep(4000);
                loaded.AddRange(MappedAssemblies(process.Id));
                Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; log:\n{run.Errors}");
        Assert.Contains("Baralla.dll", loaded);
        Assert.Contains("Baralla.Game.dll", loaded);
        Assert.DoesNotContain(loaded, a => a.StartsWith("Baralla.Server", StringComparison.Ordinal));
        Assert.DoesNotContain(loaded, a => a.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        Assert.DoesNotContain(loaded, a => a.StartsWith("Npgsql", StringComparison.Ordinal));
    }

    // The managed assemblies a process has loaded are mapped from their files.
    private static IEnumerable<string> MappedAssemblies(int pid) =>
        File.ReadLines($"/proc/{pid}/maps")
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length >= 6 && fields[^1].EndsWith(".dll", StringComparison.Ordinal))
            .Select(fields => Path.GetFileName(fields[^1]))
            .Distinct();
}
