using Baralla.Bench.Strength;
using BenchmarkDotNet.Running;

// "--strength" plays the expert against another side by the rules, "--moves" times their moves, "--fit-model"
// fits the strong-opponent model to the plain expert's choices, "--summarize FILE"
// reads the same figures from a transcript of the real table, "--mirror A B" checks that the transcripts of
// two devices tell the same online matches, "--online-match" times online matches against matches with the
// CPU and counts their messages; everything else goes to BenchmarkDotNet.
if (args.Contains("--strength"))
    return StrengthRun.Main(StrengthOptions.parse(args));
if (args is ["--summarize", var transcript])
    return TranscriptSummary.Main(transcript);
if (args.Contains("--online-match"))
    return Baralla.Bench.Online.OnlineMatchRun.Main(args);
if (args is ["--mirror", var first, var second])
    return Baralla.Bench.Online.MirrorCheck.Main(first, second);
if (args.Contains("--fit-model"))
    return ModelFit.Main(StrengthOptions.parse([.. args.Where(a => a != "--fit-model")]));
if (args.Contains("--moves"))
    return MoveTimeRun.Main(StrengthOptions.parse([.. args.Where(a => a != "--moves")]), rounds: 3);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
