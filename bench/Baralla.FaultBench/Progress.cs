namespace Baralla.FaultBench;

/// <summary>A line on standard error now and then, so a long bench shows it is alive.</summary>
internal static class Progress
{
    public static void Report(CaseResult result, int total)
    {
        if (result.Runs % Math.Max(1, total / 10) == 0 || result.Runs == total)
            Console.Error.WriteLine($"  {result.Name}: {result.Runs}/{total}, {result.Failures} failures");
    }
}
