using Baralla.Bench.Strength;
using BenchmarkDotNet.Running;

// "--strength" plays expert against normal by the rules, "--moves" times their moves, "--summarize FILE"
// reads the same figures from a transcript of the real table; everything else goes to BenchmarkDotNet.
if (args.Contains("--strength"))
    return StrengthRun.Main(StrengthOptions.parse(args));
if (args is ["--summarize", var transcript])
    return TranscriptSummary.Main(transcript);
if (args.Contains("--moves"))
    return MoveTimeRun.Main(StrengthOptions.parse([.. args.Where(a => a != "--moves")]), rounds: 3);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
