using Baralla.Bench.Strength;
using BenchmarkDotNet.Running;

// "--strength" plays expert against normal by the rules; everything else goes to BenchmarkDotNet.
if (Environment.GetEnvironmentVariable("BYSTOCK") != null) TimedPlayer.ByStock = [];
if (args.Contains("--strength"))
    return StrengthRun.Main(StrengthOptions.parse(args));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
