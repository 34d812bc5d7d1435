using System.Globalization;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>Shows how many cards are left on the stock, and nothing once it is empty.</summary>
public sealed class StockCounter : Component
{
    public CardTable? Table;

    private int _shown = -1;

    protected override double NextDueTime => double.PositiveInfinity;

    protected override void Update()
    {
        var n = Table?.StockShown ?? 0;
        if (n == _shown)
            return;
        _shown = n;
        var label = Node.GetComponent<Label>();
        if (label != null)
            label.Text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "";
    }
}
