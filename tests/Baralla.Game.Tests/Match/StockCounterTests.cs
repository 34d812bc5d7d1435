using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

/// <summary>The number under the stock, frame by frame through the deal: it appears once the stock is down
/// and then only counts down, one card for each card dealt from it.</summary>
public class StockCounterTests
{
    [Theory]
    [InlineData(3, AnimationSpeed.Normal)]
    [InlineData(4, AnimationSpeed.Normal)]
    [InlineData(3, AnimationSpeed.Instant)]
    public void At_the_deal_the_counter_shows_the_full_stock_and_then_counts_down(int ncartes, AnimationSpeed speed)
    {
        var t = TableFixture.Open(seed: 3, ncartes: ncartes, speed: speed);
        var label = t.Runtime.Scene.Find("StockCount")!.GetComponent<Label>()!;
        var shown = new List<string>();
        while (t.Events.Of("draw").Count() < 2 * ncartes && t.Now < 20)
        {
            t.Tick();
            if (shown.Count == 0 || shown[^1] != label.Text)
                shown.Add(label.Text);
        }
        t.Advance(0.5);
        if (shown[^1] != label.Text)
            shown.Add(label.Text);

        var full = 48 - 1;
        var expected = new List<string> { "" };
        for (var n = full; n >= full - 2 * ncartes; n--)
            expected.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, shown);
    }
}
