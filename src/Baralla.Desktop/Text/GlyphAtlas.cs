namespace Baralla.Desktop;

/// <summary>Where a rasterised glyph sits: its page, its rectangle there, and the offset of that rectangle
/// from the pen (y down). An empty glyph (a space) has no rectangle.</summary>
public readonly record struct GlyphSlot(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// Glyph coverage packed on square pages in rows (shelves), each glyph rasterised once per face, glyph and
/// pixel size. Pages are plain bytes; whoever shows them on the GPU hears of every glyph added through
/// <see cref="Added"/>, in time to upload it before it is drawn.
/// </summary>
public sealed class GlyphAtlas(int pageSize = GlyphAtlas.DefaultPageSize)
{
    public const int DefaultPageSize = 1024;

    /// <summary>Transparent pixels around every glyph, so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 1;

    private readonly Dictionary<long, GlyphSlot> _slots = new();
    private readonly List<byte[]> _pages = [];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public int PageSize { get; } = pageSize;

    public int PageCount => _pages.Count;

    public int GlyphCount => _slots.Count;

    /// <summary>A glyph was written: page, x, y, width, height.</summary>
    public event Action<int, int, int, int, int>? Added;

    /// <summary>Raised after <see cref="Reset"/>, when every page is empty again.</summary>
    public event Action? Cleared;

    /// <summary>One byte of coverage per pixel, rows <see cref="PageSize"/> long.</summary>
    public ReadOnlySpan<byte> Page(int index) => _pages[index];

    public static long KeyOf(int face, int glyph, int pixelSize) => ((long)face << 48) | ((long)pixelSize << 32) | (uint)glyph;

    public bool TryGet(long key, out GlyphSlot slot) => _slots.TryGetValue(key, out slot);

    /// <summary>The glyph's slot, rasterising it first if it is new.</summary>
    public GlyphSlot Get(FontFace face, int glyph, int pixelSize)
    {
        var key = KeyOf(face.Id, glyph, pixelSize);
        if (_slots.TryGetValue(key, out var slot))
            return slot;
        slot = Rasterize(face, glyph, pixelSize);
        _slots[key] = slot;
        return slot;
    }

    /// <summary>Forgets every glyph and page; they are rasterised again as they are drawn.</summary>
    public void Reset()
    {
        _slots.Clear();
        _pages.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Cleared?.Invoke();
    }

    private GlyphSlot Rasterize(FontFace face, int glyph, int pixelSize)
    {
        var scale = face.ScaleFor(pixelSize);
        var (x0, y0, w, h) = face.InkBox(glyph, scale);
        if (w == 0 || h == 0)
            return new GlyphSlot(0, 0, 0, 0, 0, x0, y0);
        // A glyph larger than a page is drawn no bigger than the page allows; text is never that large.
        w = Math.Min(w, PageSize - 2 * Padding);
        h = Math.Min(h, PageSize - 2 * Padding);
        var (page, x, y) = Place(w + 2 * Padding, h + 2 * Padding);
        var pixels = _pages[page];
        var origin = (y + Padding) * PageSize + x + Padding;
        face.Rasterize(glyph, scale, pixels.AsSpan(origin), w, h, PageSize);
        Added?.Invoke(page, x + Padding, y + Padding, w, h);
        return new GlyphSlot(page, x + Padding, y + Padding, w, h, x0, y0);
    }

    private (int Page, int X, int Y) Place(int w, int h)
    {
        if (_pages.Count == 0)
            _pages.Add(new byte[PageSize * PageSize]);
        if (_shelfX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > PageSize)
        {
            _pages.Add(new byte[PageSize * PageSize]);
            _shelfX = _shelfY = _shelfHeight = 0;
        }
        var at = (_pages.Count - 1, _shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }
}
