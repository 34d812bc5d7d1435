using Baralla.LoadBench;

// Without arguments: the whole comparison. "serve match|echo" is the server child the comparison starts.
if (args.Length >= 2 && args[0] == "serve")
    return await ServerChild.RunAsync(args[1]);
// Thousands of clients in one process: threads ready up front, so the driver's own ramp-up is not timed.
ThreadPool.SetMinThreads(Environment.ProcessorCount * 8, Environment.ProcessorCount * 8);
return await Comparison.RunAsync(BenchSettings.Parse(args));
