using System.Diagnostics;
using System.Globalization;

namespace Baralla.WindowBench;

/// <summary>What one side of a comparison measured.</summary>
public sealed record Side(double FirstFrame, double PeakRss, double Cores, double FramesPerSecond);

public sealed record Comparison(Side Game, Side Empty);

/// <summary>The runs the table is made of.</summary>
public static class Scenarios
{
    private const double StartTimeout = 60;

    /// <summary>The game's window (the main screen left alone, or an autoplayed match), then the empty window
    /// presenting as many frames in the same span.</summary>
    public static Comparison Window(string game, string empty, BenchOptions o, bool autoplay, int seed)
    {
        var data = Directory.CreateTempSubdirectory("baralla-bench-");
        try
        {
            List<string> args = ["--data-dir", data.FullName, "--seed", seed.ToString(CultureInfo.InvariantCulture)];
            if (autoplay)
                args.Add("--autoplay");
            var env = new Dictionary<string, string> { ["BARALLA_BENCH"] = "1" };
            var gameSide = Measure(new WindowRun(game, args, env), o, out var frames);
            // The empty window's frames are spread over its whole run at the rate the game presented them.
            var total = o.Settle + o.Seconds + 5;
            var emptyFrames = (long)Math.Round(frames / o.Seconds * total);
            var emptySide = Measure(new WindowRun(empty, ["--seconds", F(total), "--frames", emptyFrames.ToString(CultureInfo.InvariantCulture)]), o, out _);
            return new Comparison(gameSide, emptySide);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Matches per CPU second without a window: a long run less a short one, so that what is left
    /// is the matches alone.</summary>
    public static double HeadlessMatchesPerCoreSecond(string game, BenchOptions o, int seed)
    {
        const int Few = 20;
        var few = Headless(game, Few, seed);
        var many = Headless(game, Few + o.Matches, seed);
        return o.Matches / Math.Max(1e-9, many - few);
    }

    private static double Headless(string game, int matches, int seed)
    {
        var data = Directory.CreateTempSubdirectory("baralla-bench-");
        try
        {
            var before = ProcStat.ChildrenCpuSeconds();
            using var p = Process.Start(new ProcessStartInfo(game,
                ["--headless", "--autoplay", "--matches", matches.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            p.WaitForExit();
            return ProcStat.ChildrenCpuSeconds() - before;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static Side Measure(WindowRun run, BenchOptions o, out long frames)
    {
        using (run)
        {
            if (!run.WaitForFirstFrame(StartTimeout))
                throw new InvalidOperationException("A window did not show its first frame.");
            run.Hold(o.Settle);
            var (cpu, n) = run.Measure(o.Seconds);
            frames = n;
            return new Side(run.FirstFrameSeconds, run.PeakRssMiB, cpu / o.Seconds, n / o.Seconds);
        }
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
