using System.Diagnostics;
using Baralla.Rules;

namespace Baralla.Bench.Strength;

/// <summary>A side that notes how long each of its decisions takes.</summary>
internal sealed class TimedPlayer(IRulesPlayer inner, List<double> milliseconds) : IRulesPlayer
{
    public static Dictionary<int, List<double>>? ByStock;
    public static Dictionary<int, List<long>> Nodes = [];

    public ExpertMove decide(PlayerView view)
    {
        var nodes0 = (inner as ExpertRulesPlayer)?.expert.nodes ?? 0;
        var start = Stopwatch.GetTimestamp();
        var move = inner.decide(view);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        milliseconds.Add(ms);
        if (ByStock != null)
            lock (ByStock)
            {
                if (!ByStock.TryGetValue(view.stockCount * 10 + (view.leads ? 1 : 0), out var list))
                    ByStock[view.stockCount * 10 + (view.leads ? 1 : 0)] = list = [];
                list.Add(ms);
                if (!Nodes.TryGetValue(view.stockCount * 10 + (view.leads ? 1 : 0), out var nl))
                    Nodes[view.stockCount * 10 + (view.leads ? 1 : 0)] = nl = [];
                nl.Add(((inner as ExpertRulesPlayer)?.expert.nodes ?? 0) - nodes0);
            }
        return move;
    }
}
