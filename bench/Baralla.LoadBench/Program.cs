using Baralla.LoadBench;

if (args.Length >= 1 && args[0] is "--help" or "-h")
{
    Console.WriteLine(BenchSettings.Help);
    return 0;
}
// Without arguments: the whole comparison. "serve" and "worker" are the server and load processes it starts.
if (args.Length >= 2 && args[0] == "serve")
    return await ServerChild.RunAsync(args[1], args.Length > 2 ? args[2] : null, args.Length > 3 ? args[3] : null);
if (args.Length >= 7 && args[0] == "worker")
    return await Worker.RunAsync(args);
// Thousands of clients in one process: threads ready up front, so the driver's own ramp-up is not timed.
ThreadPool.SetMinThreads(Environment.ProcessorCount * 8, Environment.ProcessorCount * 8);
try
{
    return await Comparison.RunAsync(BenchSettings.Parse(args));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchSettings.Help);
    return 2;
}
