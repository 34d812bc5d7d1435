using System.Diagnostics;
using CardArt;

if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: dotnet run --project tools/CardArt -- <Resources directory>");
    return args.Length == 1 ? 0 : 2;
}

var total = Stopwatch.StartNew();
foreach (var (name, write) in Generator.Steps(args[0]))
{
    var step = Stopwatch.StartNew();
    write();
    Console.WriteLine($"{name,-28} {step.ElapsedMilliseconds,6} ms");
}

Console.WriteLine($"{"total",-28} {total.ElapsedMilliseconds,6} ms");
return 0;
