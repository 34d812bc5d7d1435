/*
 * Checks the drawing order of the table by flattening the scene into a list and comparing
 * positions in it. DrawnInOrder does the flattening, so a higher index means drawn later and
 * therefore on top. Two tests fix the deck, play one card and stop while cards are in flight; the
 * third looks for images that cover the turned card. WorldRect and Overlap supply the geometry for
 * that last check, and RootOf finds the root whose sort order decides the layer.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Match;
using static Baralla.Game.Tests.Match.Deals;

namespace Baralla.Game.Tests.Match;

/// <summary>What draws over what on the table: a trick's "+N" over the cards flying to the pile, a card the
/// player holds over everything.</summary>
public class TableLayersTests
{
    /// <summary>The nodes on screen in the order they are drawn (the last one on top).</summary>
    private static List<Node> DrawnInOrder(Scene scene)
    {
        var drawn = new List<Node>();
        void Walk(Node node)
        {
            // Returning before the children are visited drops the whole subtree, so an active
            // child of an inactive parent is not counted as drawn.
            if (!node.ActiveSelf || node.IsBeingDestroyed)
                return;
            // A node is added before its children, so children land later in the list and count as
            // drawn over their parent.
            drawn.Add(node);
            foreach (var child in node.Children)
                Walk(child);
        }
        foreach (var root in DrawOrder.Roots(scene).ToList())
            Walk(root);
        return drawn;
    }

    private static List<Node> Flights(Scene scene) => DrawnInOrder(scene).Where(n => n.Name.StartsWith("Flying", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_points_of_a_trick_draw_over_the_cards_flying_to_the_pile()
    {
        // The player leads the ace of coins, which wins: at least 11 points to the player.
        var deck = Build(C("1#4"), Hand("1#1", "2#6", "2#8"), Hand("1#3", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("1#1")));

        // Two cards in the player's won list mean the trick has been collected, yet their flying
        // images are still in the scene at this moment, which is what the test needs.
        Assert.True(t.RunUntil(() => CanvasGame.cartesGuanyadesJugador1.Count == 2, 5));
        var drawn = DrawnInOrder(t.Runtime.Scene);
        // FindIndex gives -1 when no label starts with a plus sign, hence the check for 0 or more
        // before the order is compared.
        var points = drawn.FindIndex(n => n.GetComponent<Label>() is { } label && label.Text.StartsWith('+'));
        var flights = Flights(t.Runtime.Scene);

        Assert.True(points >= 0, "no points on the table");
        Assert.Equal(2, flights.Count);
        Assert.All(flights, f => Assert.True(drawn.IndexOf(f) < points, f.Name + " draws over the points"));
    }

    [Fact]
    public void A_card_the_player_holds_draws_over_everything_even_a_card_flying_past()
    {
        var deck = Build(C("1#4"), Hand("2#5", "2#6", "2#8"), Hand("3#5", "3#6", "3#8"));
        var t = TableFixture.Open(deck: deck, leader: 1);
        t.UntilPlayerMayPlay();
        t.Tap(t.PlayerCard(C("2#5")));
        var held = t.Table.cartaDraggable!.Node;
        // The pointer reports screen coordinates, so the card's world position goes through the
        // camera for the press to land on it.
        var at = t.Runtime.Camera.WorldToScreen(new Vector2(held.Position.X, held.Position.Y));
        t.Runtime.Pointer.ReportMove(at);
        t.Runtime.Pointer.ReportDown(at);
        t.Tick();
        // Moving after the press, with no release, keeps the card held while the CPU's answer
        // flies.
        t.Runtime.Pointer.ReportMove(at + new Vector2(200, -40));
        t.Tick();

        Assert.True(t.RunUntil(() => t.Events.Of("play").Any(p => p.Player == 2) && Flights(t.Runtime.Scene).Count > 0, 3), "the CPU's card never flew");
        // Only images under roots with sort order 0 are compared, so a node on another sorting
        // layer cannot take the last place from the held card.
        var drawn = DrawnInOrder(t.Runtime.Scene).Where(n => n.GetComponent<Image>() != null && n.Scene != null
            && DrawOrder.SortOrderOf(RootOf(n)) == 0).ToList();

        Assert.Same(held, drawn[^1]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Nothing_lies_over_the_turned_card_so_its_number_and_suit_show(int hand)
    {
        var t = TableFixture.Open(seed: 2, ncartes: hand);
        t.UntilPlayerMayPlay();
        var trump = t.Table.cartaTrumfo!.Node;
        var drawn = DrawnInOrder(t.Runtime.Scene);
        var trumpRect = WorldRect(trump);

        // Starting just after the turned card leaves only what is drawn later. Nearly transparent
        // images and overlaps of at most 2% of the card's area are ignored, so cards that merely
        // touch its edge do not fail the test.
        var over = drawn.Skip(drawn.IndexOf(trump) + 1)
            .Where(n => n.GetComponent<Image>() is { } image && image.DrawColor.A > 0.05f && DrawOrder.SortOrderOf(RootOf(n)) == 0)
            .Select(n => (n.Name, Area: Overlap(trumpRect, WorldRect(n))))
            .Where(o => o.Area > 0.02f * trumpRect.Width * trumpRect.Height)
            .ToList();

        Assert.True(over.Count == 0, "over the turned card: " + string.Join(", ", over.Select(o => o.Name)));
    }

    private static RectF WorldRect(Node n)
    {
        // Two opposite corners are enough for a node that lies square to the axes. Min and Abs
        // keep the size positive when a transform flips the corners.
        var r = n.LocalRect;
        var a = n.LocalToWorld(new Vector2(r.X, r.Y));
        var b = n.LocalToWorld(new Vector2(r.XMax, r.YMax));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Each axis is clamped to 0 on its own, because two negative gaps would otherwise multiply
    /// into a positive area. Spans 0 to 4 and 3 to 6 share 1; spans 0 to 2 and 5 to 6 give -3,
    /// clamped to 0.
    /// </summary>
    private static float Overlap(RectF a, RectF b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static Node RootOf(Node n)
    {
        while (n.Parent != null)
            n = n.Parent;
        return n;
    }
}
