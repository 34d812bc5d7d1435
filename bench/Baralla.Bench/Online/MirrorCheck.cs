using Baralla.Match;

namespace Baralla.Bench.Online;

/// <summary>"--mirror A B": whether the transcripts two devices wrote of their online matches against each
/// other tell the same matches, each from its own side.</summary>
internal static class MirrorCheck
{
    public static int Main(string first, string second)
    {
        var result = TranscriptMirror.Compare(File.ReadLines(first), File.ReadLines(second));
        Console.WriteLine($"{result.Paired} matches paired by their deck (in order where a deck comes again), {result.Finished} finished on both devices, {result.Abandoned} given up on both, {result.Alone} begun and given up by one alone, {result.Problems.Count} problems");
        foreach (var problem in result.Problems.Take(20))
            Console.WriteLine("  " + problem);
        return result.Mirrored && result.Paired > 0 ? 0 : 1;
    }
}
