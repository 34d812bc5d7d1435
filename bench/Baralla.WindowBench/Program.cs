using System.Diagnostics;
using System.Globalization;
using Baralla.WindowBench;

// The game's window and headless run against their baselines, each figure a ratio taken in the same run
// (the machine is shared and noisy), repeated, medians printed as a table. Needs a DISPLAY.
//
//   dotnet run --project bench/Baralla.WindowBench -c Release -- [--repeats 3] [--seconds 30] [--settle 3]
//       [--matches 1000] [--no-build]
//
// It builds the game the way the README tells players to run it (Release) and the empty window, then per
// repeat: the main screen left alone and an autoplayed match, each against the empty window presenting the
// same number of frames; and headless matches (the CPU of a long run less that of a short one, so the
// start-up is left out).
var options = BenchOptions.Parse(args);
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

var rows = new Figures();
for (var r = 1; r <= options.Repeats; r++)
{
    Console.Error.WriteLine($"repeat {r} of {options.Repeats}");
    var idle = Scenarios.Window(game, empty, options, autoplay: false, seed: r);
    rows.Add("first complete frame (s)", idle.Game.FirstFrame, idle.Empty.FirstFrame, 1.5);
    rows.Add("peak RSS (MiB)", idle.Game.PeakRss, idle.Empty.PeakRss, 1.5);
    rows.Add("idle main screen (cores)", idle.Game.Cores, idle.Empty.Cores, null, absoluteGoal: 0.05);
    rows.Add("idle main screen (frames/s)", idle.Game.FramesPerSecond, idle.Empty.FramesPerSecond, null);
    var play = Scenarios.Window(game, empty, options, autoplay: true, seed: r);
    rows.Add("match in play (cores)", play.Game.Cores, play.Empty.Cores, 1.3);
    rows.Add("match in play (frames/s)", play.Game.FramesPerSecond, play.Empty.FramesPerSecond, null);
    rows.Add("match peak RSS (MiB)", play.Game.PeakRss, play.Empty.PeakRss, 1.5);
    var perCore = Scenarios.HeadlessMatchesPerCoreSecond(game, options, seed: r);
    rows.Add("headless matches per core-second", perCore, double.NaN, null, absoluteGoal: 1000, higherIsBetter: true);
}
rows.Print(Console.Out, options.Repeats);
return 0;
