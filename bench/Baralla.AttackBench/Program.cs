using Baralla.AttackBench;

// Without a role: the whole bench. "honest" and "attack" are the processes it starts beside the server.
if (args.Length >= 1 && args[0] is "--help" or "-h")
{
    Console.WriteLine(BenchSettings.Help);
    return 0;
}
if (args.Length >= 2 && args[0] == "honest")
    return await HonestPair.RunAsync(new Uri(args[1]));
if (args.Length >= 3 && args[0] == "attack")
    return await Attacks.RunAsync(args[1], new Uri(args[2]));
ThreadPool.SetMinThreads(64, 64);
BenchSettings settings;
try
{
    settings = BenchSettings.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchSettings.Help);
    return 2;
}
return await Bench.RunAsync(settings);
