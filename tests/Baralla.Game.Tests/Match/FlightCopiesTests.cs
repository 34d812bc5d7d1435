using Baralla.Autoplay;
using Baralla.Engine;
using Baralla.Match;

namespace Baralla.Game.Tests.Match;

/// <summary>A card's flight is a copy of the table's card template; a landed copy is kept and flies again. A
/// whole match then takes a handful of copies, and each flight still starts as a fresh copy would: upright, with
/// its own picture, drawn over the flights already in the air.</summary>
public class FlightCopiesTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 4)]
    public void A_match_flies_its_cards_on_a_few_kept_copies_each_starting_as_a_new_one(int seed, int hand)
    {
        var t = TableFixture.Open(seed, ncartes: hand);
        var table = t.Table;
        table.AddComponent<AutoplayBot>().Random = new Random(seed);
        var layer = table.FlightLayer!;
        var upright = table.CardTemplate!.LocalRotation;
        var seen = new Dictionary<Node, int>();
        var flights = 0;

        Assert.True(t.RunUntil(() =>
        {
            var inAir = layer.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Flying", StringComparison.Ordinal)).ToList();
            var started = new List<Node>();
            foreach (var copy in inAir)
            {
                var mono = copy.GetComponent<CardMono>()!;
                if (seen.TryGetValue(copy, out var flight) && flight == mono.Flight)
                    continue;
                // Seen in the frame it set off: a copy flown before stands as the template does and shows its card.
                if (seen.ContainsKey(copy))
                {
                    Assert.True(copy.GetComponent<MoveEffect>()!.isMoving, copy.Name + " is not flying");
                    Assert.NotNull(copy.GetComponent<Image>()!.Sprite);
                    Assert.True(copy.LocalRotation == upright, copy.Name + " set off turned");
                }
                seen[copy] = mono.Flight;
                started.Add(copy);
                flights++;
            }
            // A flight that sets off draws over every flight already in the air.
            foreach (var copy in started)
                foreach (var earlier in inAir.Except(started))
                    Assert.True(copy.GetSiblingIndex() > earlier.GetSiblingIndex(), $"{copy.Name} draws under {earlier.Name}");
            return t.Events.Result != null;
        }, 400));

        Assert.True(flights > 40, $"only {flights} flights");
        Assert.InRange(seen.Count, 1, 8);
        Assert.Equal(seen.Count, layer.Children.Count(c => c.GetComponent<CardMono>() != null));
    }
}
