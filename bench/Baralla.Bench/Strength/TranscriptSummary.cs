using System.Globalization;
using System.Text.Json;

namespace Baralla.Bench.Strength;

/// <summary>
/// The same figures from a transcript of matches played at the real table ("--summarize FILE"), for
/// example of "--headless --autoplay --bot normal --cpu expert --matches N --transcript FILE": the CPU's
/// share of the decided matches with its 95% interval (Wilson's; the table's matches are independent
/// deals) and both sides' average points.
/// </summary>
internal static class TranscriptSummary
{
    public static int Main(string path)
    {
        string? sides = null;
        int won = 0, drawn = 0, lost = 0;
        long cpuPoints = 0, botPoints = 0;
        foreach (var line in File.ReadLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            switch (e.GetProperty("ev").GetString())
            {
                case "match":
                    var cpu = e.TryGetProperty("cpu", out var c) ? c.GetString() : "?";
                    var bot = e.TryGetProperty("bot", out var b) ? b.GetString() : "a person";
                    sides ??= $"CPU {cpu} against bot {bot}";
                    break;
                case "result":
                    var player = e.GetProperty("points1").GetInt32();
                    var cpuSide = e.GetProperty("points2").GetInt32();
                    cpuPoints += cpuSide;
                    botPoints += player;
                    if (cpuSide > player)
                        won++;
                    else if (cpuSide < player)
                        lost++;
                    else
                        drawn++;
                    break;
            }
        }
        var matches = won + drawn + lost;
        if (matches == 0)
        {
            Console.Error.WriteLine($"{path} holds no finished match");
            return 1;
        }
        var (low, high) = wilson(won, won + lost);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{sides}: {matches} matches, CPU won {won}, drawn {drawn}, lost {lost}; CPU share of decided {100.0 * won / Math.Max(1, won + lost):F1}% (95% interval {low * 100:F1}% to {high * 100:F1}%); average points CPU {(double)cpuPoints / matches:F1}, bot {(double)botPoints / matches:F1}"));
        return 0;
    }

    private static (double low, double high) wilson(int successes, int n)
    {
        if (n == 0)
            return (0, 1);
        const double z = 1.96;
        var p = (double)successes / n;
        var centre = (p + z * z / (2 * n)) / (1 + z * z / n);
        var half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4.0 * n * n)) / (1 + z * z / n);
        return (centre - half, centre + half);
    }
}
