using System.Diagnostics;
using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>A side that notes how long each of its decisions takes.</summary>
internal sealed class TimedPlayer(IRulesPlayer inner, List<double> milliseconds) : IRulesPlayer
{
    public ExpertMove Decide(PlayerView view)
    {
        var start = Stopwatch.GetTimestamp();
        var move = inner.Decide(view);
        milliseconds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return move;
    }
}
