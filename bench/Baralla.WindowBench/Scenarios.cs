using System.Diagnostics;
using System.Globalization;
using Baralla.Rules;

namespace Baralla.WindowBench;

/// <summary>What one side of a comparison measured.</summary>
public sealed record Side(double FirstFrame, double PeakRss, double Cores, double FramesPerSecond);

public sealed record Comparison(Side Game, Side Empty, string Size);

/// <summary>Headless matches per CPU second over a whole run (start-up included) and after its warm-up.</summary>
public sealed record Headless(double WithStartUp, double AfterWarmUp);

/// <summary>The runs the table is made of.</summary>
public static class Scenarios
{
    private const double StartTimeout = 60;

    /// <summary>The game's window (the main screen left alone, or an autoplayed match), then the empty window at
    /// the size the game's window had, presenting as many frames in the same span.</summary>
    public static Comparison Window(string game, string empty, BenchOptions o, bool autoplay, int seed)
    {
        var data = Directory.CreateTempSubdirectory("baralla-bench-");
        try
        {
            List<string> args = ["--data-dir", data.FullName, "--seed", seed.ToString(CultureInfo.InvariantCulture)];
            if (autoplay)
                args.Add("--autoplay");
            var gameSide = Measure(new WindowRun(game, args, BenchEnvironment), o, out var frames, out var size);
            // The empty window's frames are spread over its whole run at the rate the game presented them.
            var total = o.Settle + o.Seconds + 5;
            var emptyFrames = (long)Math.Round(frames / o.Seconds * total);
            var emptySide = Measure(new WindowRun(empty, ["--seconds", F(total), "--frames", emptyFrames.ToString(CultureInfo.InvariantCulture), "--size", size], EmptyEnvironment), o, out _, out var emptySize);
            if (emptySize != size)
                throw new InvalidOperationException($"The empty window opened at {emptySize}, not at the game's {size}.");
            return new Comparison(gameSide, emptySide, size);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Seconds from running the README's play command (./play) on this built checkout to the game's
    /// first complete frame; or, with <paramref name="dotnetRun"/>, the same through `dotnet run -c Release`.</summary>
    public static double PlayCommandFirstFrame(string root, int seed, bool dotnetRun = false)
    {
        var data = Directory.CreateTempSubdirectory("baralla-bench-");
        try
        {
            string[] options = ["--data-dir", data.FullName, "--seed", seed.ToString(CultureInfo.InvariantCulture)];
            using var run = dotnetRun
                ? new WindowRun("dotnet", ["run", "--project", Path.Combine(root, "src", "Baralla.Desktop"), "-c", "Release", "--", .. options], BenchEnvironment, root)
                : new WindowRun(Path.Combine(root, "play"), options, BenchEnvironment, root);
            if (!run.WaitForFirstFrame(StartTimeout * 3))
                throw new InvalidOperationException("The play command did not show a first frame.");
            return run.FirstFrameSeconds;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Matches per CPU second without a window: the whole run of <see cref="BenchOptions.Matches"/>
    /// matches, start-up included, and the same less a run of a twentieth as many, so that what is left are
    /// the later matches alone.</summary>
    public static Headless HeadlessMatchesPerCoreSecond(string game, BenchOptions o, int seed)
    {
        var few = Math.Max(20, o.Matches / 20);
        var fewCpu = HeadlessRun(game, few, seed);
        var manyCpu = HeadlessRun(game, o.Matches, seed);
        return new Headless(o.Matches / manyCpu, (o.Matches - few) / Math.Max(1e-9, manyCpu - fewCpu));
    }

    /// <summary>The same number of matches by the rules alone in this process, the normal CPU on both sides,
    /// on one thread after a warm-up: what the machine gives a match's rules at this moment.</summary>
    public static double RulesOnlyMatchesPerCoreSecond(BenchOptions o, int seed)
    {
        static void Play(int matches, int seed)
        {
            var random = new Random(seed);
            for (var i = 0; i < matches; i++)
            {
                var deck = new List<Card>(48);
                Deck.inicialitzarBaralla(deck, 12, random);
                new RulesMatch(deck, 3, 1 + i % 2, new NormalRulesPlayer(), new NormalRulesPlayer()).Play();
            }
        }

        Play(200, seed);
        var before = ProcStat.ThreadCpuSeconds();
        Play(o.Matches, seed);
        return o.Matches / Math.Max(1e-9, ProcStat.ThreadCpuSeconds() - before);
    }

    private static double HeadlessRun(string game, int matches, int seed)
    {
        var data = Directory.CreateTempSubdirectory("baralla-bench-");
        try
        {
            var before = ProcStat.ChildrenCpuSeconds();
            var info = Network.Start(game,
                ["--headless", "--autoplay", "--matches", matches.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName]);
            info.RedirectStandardError = true;
            info.RedirectStandardOutput = true;
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException($"The headless run of {matches} matches ended with {p.ExitCode}.");
            return ProcStat.ChildrenCpuSeconds() - before;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static readonly Dictionary<string, string> BenchEnvironment = new() { ["BARALLA_BENCH"] = "1" };

    // Like for like: a software rasteriser gets the two threads the game asks for itself (unless the bench was
    // given a number, which both sides then inherit), since waking one a core is most of an idle window's cost.
    private static readonly Dictionary<string, string> EmptyEnvironment =
        Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } ? [] : new() { ["LP_NUM_THREADS"] = "2" };

    private static Side Measure(WindowRun run, BenchOptions o, out long frames, out string size)
    {
        using (run)
        {
            if (!run.WaitForFirstFrame(StartTimeout))
                throw new InvalidOperationException("A window did not show its first frame.");
            run.Hold(o.Settle);
            var (cpu, n) = run.Measure(o.Seconds);
            frames = n;
            size = run.WindowSize ?? throw new InvalidOperationException("A window did not say its size.");
            return new Side(run.FirstFrameSeconds, run.PeakRssMiB, cpu / o.Seconds, n / o.Seconds);
        }
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
