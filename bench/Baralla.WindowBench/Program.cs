using Baralla.WindowBench;

// The game's window and headless run against their baselines, each figure taken in the same run as its
// baseline (the machine is shared and noisy), repeated, medians printed as a table. Needs a DISPLAY.
//
//   dotnet run --project bench/Baralla.WindowBench -c Release -- [--repeats 3] [--seconds 30] [--settle 3]
//       [--matches 2000] [--no-build]
//
// It builds the game the way the README tells players to run it (Release) and the empty window, then per
// repeat: the README's play command (and dotnet run) to the first frame against the built game's own; the main screen left
// alone and an autoplayed match, each against the empty window at the game's window size presenting the
// same number of frames; and headless matches per CPU second, the whole run and after its warm-up, against
// the rules alone. Every program runs in a network namespace of its own where that is allowed.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("The window benchmark needs a display (set DISPLAY, e.g. to an Xvfb server).");
    return 2;
}
var root = Repository.Root();
if (!options.NoBuild)
{
    Repository.Build(root, "src/Baralla.Desktop");
    Repository.Build(root, "bench/Baralla.EmptyWindow");
}
var game = Repository.Output(root, "src/Baralla.Desktop", "Baralla");
var empty = Repository.Output(root, "bench/Baralla.EmptyWindow", "Baralla.EmptyWindow");
Console.WriteLine(Network.Describe());

var rows = new Figures();
var sizes = new SortedSet<string>(StringComparer.Ordinal);
for (var r = 1; r <= options.Repeats; r++)
{
    Console.Error.WriteLine($"repeat {r} of {options.Repeats}");
    var idle = Scenarios.Window(game, empty, options, autoplay: false, seed: r);
    sizes.Add(idle.Size);
    rows.Add("first complete frame (s)", idle.Game.FirstFrame, idle.Empty.FirstFrame, new Goal.Ratio(1.5));
    if (!options.NoBuild)
    {
        rows.Add("README ./play to first frame (s)", Scenarios.PlayCommandFirstFrame(root, r), idle.Game.FirstFrame, new Goal.OverBaseline(1));
        rows.Add("dotnet run -c Release to first frame (s)", Scenarios.PlayCommandFirstFrame(root, r, dotnetRun: true), idle.Game.FirstFrame);
    }
    rows.Add("peak RSS, main screen (MiB)", idle.Game.PeakRss, idle.Empty.PeakRss, new Goal.Ratio(1.5));
    rows.Add("idle main screen (cores)", idle.Game.Cores, idle.Empty.Cores, new Goal.Value(0.05));
    rows.Add("idle main screen (frames/s)", idle.Game.FramesPerSecond, idle.Empty.FramesPerSecond);
    var play = Scenarios.Window(game, empty, options, autoplay: true, seed: r);
    sizes.Add(play.Size);
    rows.Add("match in play (cores)", play.Game.Cores, play.Empty.Cores, new Goal.Ratio(1.3));
    rows.Add("match in play (frames/s)", play.Game.FramesPerSecond, play.Empty.FramesPerSecond);
    rows.Add("peak RSS, match (MiB)", play.Game.PeakRss, play.Empty.PeakRss, new Goal.Ratio(1.5));
    var rules = Scenarios.RulesOnlyMatchesPerCoreSecond(options, seed: r);
    var headless = Scenarios.HeadlessMatchesPerCoreSecond(game, options, seed: r);
    rows.Add($"headless matches/CPU s, {options.Matches} with start-up", headless.WithStartUp, rules, new Goal.Value(1000, AtLeast: true));
    rows.Add("headless matches/CPU s, after warm-up", headless.AfterWarmUp, rules);
}
Console.WriteLine($"window size of the game and the empty window: {string.Join(", ", sizes)}");
Console.WriteLine("baselines: the empty MonoGame window; for the play command, the built game started directly; " +
                  "for headless matches, the rules alone (normal CPU on both sides) in the bench's own process");
rows.Print(Console.Out, options.Repeats);
return 0;
