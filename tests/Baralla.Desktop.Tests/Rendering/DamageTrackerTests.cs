/*
 * Checks which parts of the screen DamageTracker wants redrawn between two frames. Each test feeds
 * whole frames, as lists of items in drawing order, through Frame; the tracker remembers the
 * previous one and reports rectangles where an item moved, changed its look, came, went or changed
 * its place in the order.
 */
using Microsoft.Xna.Framework;

namespace Baralla.Desktop.Tests;

public class DamageTrackerTests
{
    private readonly DamageTracker _tracker = new();
    /// <summary>
    /// Refilled by each Compare, and Frame returns this same list, so a result must be checked
    /// before the next call.
    /// </summary>
    private readonly List<Rectangle> _damage = [];
    /// <summary>
    /// Keys give items their identity across frames; passing the same object again means the same
    /// item.
    /// </summary>
    private readonly object _felt = new();
    private readonly object _card = new();
    private readonly object _label = new();

    /// <summary>
    /// The hash stands for the item's look: a different one at the same bounds means a changed
    /// picture.
    /// </summary>
    private static DrawItem Item(object key, int x, int y, int w, int h, ulong hash = 1) => new(key, new Rectangle(x, y, w, h), hash, 0, 1);

    private List<Rectangle> Frame(params DrawItem[] items)
    {
        _tracker.Compare(items, _damage);
        return _damage;
    }

    [Fact]
    public void TheFirstFrame_IsDamagedWhere_ItsItemsAre_AndAnEqualFrameAfterItNowhere()
    {
        // The card lies inside the felt, so both are covered by one rectangle.
        Assert.Equal([new Rectangle(0, 0, 100, 100)], Frame(Item(_felt, 0, 0, 100, 100), Item(_card, 10, 10, 20, 30)));

        Assert.Empty(Frame(Item(_felt, 0, 0, 100, 100), Item(_card, 10, 10, 20, 30)));
    }

    [Fact]
    public void AMovedItem_DamagesWhereItWasAndWhereItIs()
    {
        Frame(Item(_felt, 0, 0, 1000, 1000), Item(_card, 10, 10, 20, 30), Item(_label, 900, 900, 50, 20));

        var damage = Frame(Item(_felt, 0, 0, 1000, 1000), Item(_card, 400, 10, 20, 30), Item(_label, 900, 900, 50, 20));

        // The order counts in this comparison: the new place first, then the old.
        Assert.Equal([new Rectangle(400, 10, 20, 30), new Rectangle(10, 10, 20, 30)], damage);
    }

    [Fact]
    public void AChangedLook_AVanishedItem_AndANewOne_AreDamagedOnlyThere()
    {
        Frame(Item(_felt, 0, 0, 1000, 1000), Item(_card, 10, 10, 20, 30), Item(_label, 900, 900, 50, 20));

        var damage = Frame(Item(_felt, 0, 0, 1000, 1000), Item(_label, 900, 900, 50, 20, hash: 2), Item(new object(), 500, 500, 10, 10));

        Assert.Equal(3, damage.Count);
        Assert.Contains(new Rectangle(10, 10, 20, 30), damage);
        Assert.Contains(new Rectangle(900, 900, 50, 20), damage);
        Assert.Contains(new Rectangle(500, 500, 10, 10), damage);
    }

    [Fact]
    public void AnItemBroughtToTheFront_IsDamaged_ThoughItLooksTheSame()
    {
        Frame(Item(_felt, 0, 0, 1000, 1000), Item(_card, 10, 10, 20, 30), Item(_label, 15, 15, 50, 20));

        var damage = Frame(Item(_felt, 0, 0, 1000, 1000), Item(_label, 15, 15, 50, 20), Item(_card, 10, 10, 20, 30));

        // Only the order changed, yet the overlap now looks different. The union runs from (10,
        // 10) and is 55 wide and 30 high.
        Assert.Equal([Rectangle.Union(new Rectangle(10, 10, 20, 30), new Rectangle(15, 15, 50, 20))], damage);
    }

    [Fact]
    public void ManyChanges_AreMergedIntoAFewRectangles_ThatStillCoverThemAll()
    {
        var keys = Enumerable.Range(0, 20).Select(_ => new object()).ToArray();
        // Items are 20 wide but 50 apart, so none overlap and all 20 changes start out separate.
        Frame([.. keys.Select((k, i) => Item(k, i * 50, (i % 4) * 200, 20, 20))]);

        var after = keys.Select((k, i) => Item(k, i * 50, (i % 4) * 200, 20, 20, hash: 9)).ToArray();
        var damage = Frame(after);

        Assert.InRange(damage.Count, 1, DamageTracker.MaxRectangles);
        foreach (var item in after)
            Assert.Contains(damage, r => r.Contains(item.Bounds));
    }
}
