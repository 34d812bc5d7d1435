/*
 * Runs the generator's steps in order, printing each one's time and then the total; a second
 * argument appends the server data steps to those for the resources directory.
 */
using System.Diagnostics;
using CardArt;

if (args.Length is < 1 or > 2 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: dotnet run --project tools/CardArt -- <Resources directory> [<server data directory>]");
    // A lone argument gets here only as a help flag, so it exits with 0; any other count exits
    // with 2.
    return args.Length == 1 ? 0 : 2;
}

var total = Stopwatch.StartNew();
var steps = Generator.Steps(args[0]);
if (args.Length == 2)
{
    steps = steps.Concat(Generator.ServerDataSteps(args[1]));
}

foreach (var (name, write) in steps)
{
    var step = Stopwatch.StartNew();
    write();
    Console.WriteLine($"{name,-28} {step.ElapsedMilliseconds,6} ms");
}

Console.WriteLine($"{"total",-28} {total.ElapsedMilliseconds,6} ms");
return 0;
