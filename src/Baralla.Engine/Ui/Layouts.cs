using System.Numerics;

namespace Baralla.Engine;

/// <summary>Places the active children of its node after every frame's updates. Children keep their own
/// sizes (a grid gives them its cell size); spacing may be negative to make them overlap.</summary>
public abstract class LayoutGroup : Component
{
    protected readonly List<Node> Items = [];

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.MiddleCenter;

    // Set while the children are only measured against where they stand (see NextDueTime).
    private bool _measuring;
    private bool _wouldMove;

    // Due when a child stands anywhere but where the layout puts it, so a run without a window passes over
    // frames in which arranging would change nothing, and places the children in the very frame it would.
    protected internal override double NextDueTime
    {
        get
        {
            _measuring = true;
            _wouldMove = false;
            try
            {
                Arrange();
            }
            finally
            {
                _measuring = false;
            }
            return _wouldMove ? double.NegativeInfinity : double.PositiveInfinity;
        }
    }

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        Items.Clear();
        foreach (var child in Node.Children)
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<LayoutIgnore>() == null)
                Items.Add(child);
        if (Items.Count > 0)
            ArrangeItems(InnerRect());
    }

    protected abstract void ArrangeItems(RectF area);

    /// <summary>Gives a child its size (or, while measuring, notes that it would).</summary>
    protected void Resize(Node child, Vector2 size)
    {
        if (child.Size == size)
            return;
        if (_measuring)
            _wouldMove = true;
        else
            child.Size = size;
    }

    protected RectF InnerRect()
    {
        var r = Node.LocalRect;
        return new RectF(r.X + PaddingLeft, r.Y + PaddingBottom, r.Width - PaddingLeft - PaddingRight, r.Height - PaddingTop - PaddingBottom);
    }

    /// <summary>0 for left/bottom, 0.5 for centre, 1 for right/top.</summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    protected float AlignY => 1f - (int)ChildAlignment / 3 * 0.5f;

    protected void PlaceCentre(Node child, Vector2 centre) => PlaceCentre(child, centre, child.Size);

    /// <summary>Puts a child of <paramref name="size"/> with its centre at <paramref name="centre"/> (or, while
    /// measuring, notes whether that would move it).</summary>
    protected void PlaceCentre(Node child, Vector2 centre, Vector2 size)
    {
        var offset = new Vector2((child.Pivot.X - 0.5f) * size.X, (child.Pivot.Y - 0.5f) * size.Y);
        var place = new Vector3(centre + offset, child.LocalPosition.Z);
        if (!_measuring)
            child.LocalPosition = place;
        else if (child.LocalPosition != place)
            _wouldMove = true;
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public float Spacing { get; set; }

    protected override void ArrangeItems(RectF area)
    {
        var total = -Spacing;
        foreach (var n in Items)
            total += n.Size.X + Spacing;
        var x = area.X + (area.Width - total) * AlignX;
        foreach (var n in Items)
        {
            var y = area.Y + (area.Height - n.Size.Y) * AlignY + n.Size.Y / 2;
            PlaceCentre(n, new Vector2(x + n.Size.X / 2, y));
            x += n.Size.X + Spacing;
        }
    }
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    public float Spacing { get; set; }

    protected override void ArrangeItems(RectF area)
    {
        var total = -Spacing;
        foreach (var n in Items)
            total += n.Size.Y + Spacing;
        var y = area.YMax - (area.Height - total) * (1 - AlignY);
        foreach (var n in Items)
        {
            var x = area.X + (area.Width - n.Size.X) * AlignX + n.Size.X / 2;
            PlaceCentre(n, new Vector2(x, y - n.Size.Y / 2));
            y -= n.Size.Y + Spacing;
        }
    }
}

/// <summary>Lays children out in rows of equal cells, left to right and top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Horizontal and vertical space between cells.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    protected override void ArrangeItems(RectF area)
    {
        var columns = Columns > 0 ? Columns
            : Math.Max(1, (int)MathF.Floor((area.Width + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X)));
        columns = Math.Min(columns, Items.Count);
        var rows = (Items.Count + columns - 1) / columns;
        var width = columns * CellSize.X + (columns - 1) * Spacing.X;
        var height = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var x0 = area.X + (area.Width - width) * AlignX;
        var y0 = area.YMax - (area.Height - height) * (1 - AlignY);
        for (var i = 0; i < Items.Count; i++)
        {
            var n = Items[i];
            Resize(n, CellSize);
            var col = i % columns;
            var row = i / columns;
            PlaceCentre(n, new Vector2(x0 + col * (CellSize.X + Spacing.X) + CellSize.X / 2,
                                       y0 - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2), CellSize);
        }
    }
}

/// <summary>Keeps a child out of its parent's layout.</summary>
public sealed class LayoutIgnore : Component
{
}
