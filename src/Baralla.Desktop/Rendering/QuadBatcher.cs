using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// Collects a frame's textured quads in window pixels, then draws them in as few calls as it can: a batch
/// ends only when the texture changes. Corners are given in order around the quad, so any affine shape (a
/// card squeezed in mid-flip, a rotated label) draws as it is. Colours are premultiplied. The quads are kept
/// until the next frame starts, so a frame can be drawn again clipped to a few rectangles, and each
/// graphic's share of them is an item that the next frame is compared with.
/// </summary>
public sealed class QuadBatcher : IDisposable
{
    private const int QuadsPerCall = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly short[] _indices = new short[QuadsPerCall * 6];
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<(Texture2D Texture, int First, int Count)> _batches = [];
    private readonly List<DrawItem> _items = [];
    private readonly VertexPositionColorTexture[] _fill = new VertexPositionColorTexture[4];
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[QuadsPerCall * 4];
    private Texture2D?[] _quadTextures = new Texture2D?[QuadsPerCall];
    private int _quads;
    private object? _itemKey;
    private int _itemStart;

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < QuadsPerCall; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Draw calls made by the last <see cref="Draw"/>; for the frame statistics.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The graphics of the frame collected since <see cref="Begin"/>, in drawing order.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>Starts collecting a frame.</summary>
    public void Begin()
    {
        _quads = 0;
        _batches.Clear();
        _items.Clear();
        _itemKey = null;
    }

    /// <summary>The quads added until <see cref="EndItem"/> belong to <paramref name="key"/>.</summary>
    public void BeginItem(object key)
    {
        _itemKey = key;
        _itemStart = _quads;
    }

    public void EndItem()
    {
        if (_itemKey != null && _quads > _itemStart)
            _items.Add(Describe(_itemKey, _itemStart, _quads));
        _itemKey = null;
    }

    /// <summary>Adds a quad; the corners go around it (either way round).</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (_batches.Count == 0 || !ReferenceEquals(_batches[^1].Texture, texture))
            _batches.Add((texture, _quads, 0));
        var v = _quads * 4;
        if (v + 4 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
            Array.Resize(ref _quadTextures, _vertices.Length / 4);
        }
        _quadTextures[_quads] = texture;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        _quads++;
        var last = _batches[^1];
        _batches[^1] = last with { Count = last.Count + 1 };
    }

    /// <summary>Draws the collected frame into a target of <paramref name="width"/> by <paramref name="height"/>
    /// pixels, clipped to <paramref name="clip"/>; as often as needed, with other clips.</summary>
    public void Draw(int width, int height, Rectangle clip)
    {
        DrawCalls = 0;
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        SetUp(width, height, clip);
        foreach (var (texture, first, count) in _batches)
            DrawRun(texture, first, count);
    }

    /// <summary>Draws, clipped to <paramref name="clip"/>, only the items that reach into it: a small part of the
    /// window redrawn costs its own few quads, not the whole frame's.</summary>
    public void DrawWithin(int width, int height, Rectangle clip)
    {
        DrawCalls = 0;
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        SetUp(width, height, clip);
        Texture2D? texture = null;
        int start = 0, end = 0;
        foreach (var item in _items)
        {
            if (!item.Bounds.Intersects(clip))
                continue;
            for (var q = item.FirstQuad; q < item.FirstQuad + item.Quads; q++)
            {
                var t = _quadTextures[q]!;
                if (ReferenceEquals(t, texture) && q == end)
                {
                    end++;
                    continue;
                }
                if (texture != null)
                    DrawRun(texture, start, end - start);
                (texture, start, end) = (t, q, q + 1);
            }
        }
        if (texture != null)
            DrawRun(texture, start, end - start);
    }

    /// <summary>Whether the first item that reaches into <paramref name="part"/> paints every pixel of it
    /// opaquely (one quad <see cref="CoversUpright"/> it, from a texture <paramref name="isOpaque"/> says is):
    /// then nothing under it shows, and the part needs no fill before it is drawn.</summary>
    public bool CoversOpaquely(Rectangle part, Func<Texture2D, bool> isOpaque)
    {
        foreach (var item in _items)
        {
            if (!item.Bounds.Intersects(part))
                continue;
            return item.Quads == 1 && isOpaque(_quadTextures[item.FirstQuad]!) && CoversUpright(_vertices.AsSpan(item.FirstQuad * 4, 4), part);
        }
        return false;
    }

    /// <summary>Whether the quad of <paramref name="corners"/> is upright (its corners are the four corners of the
    /// rectangle they span, not a turned or squeezed shape within it), of full alpha at every corner, and over
    /// all of <paramref name="part"/>.</summary>
    public static bool CoversUpright(ReadOnlySpan<VertexPositionColorTexture> corners, Rectangle part)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var corner in corners)
        {
            if (corner.Color.A != 255)
                return false;
            var p = corner.Position;
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        var seen = 0;
        foreach (ref readonly var corner in corners)
        {
            var p = corner.Position;
            if ((p.X != x0 && p.X != x1) || (p.Y != y0 && p.Y != y1))
                return false;
            seen |= 1 << ((p.X == x1 ? 1 : 0) + (p.Y == y1 ? 2 : 0));
        }
        return corners.Length == 4 && seen == 0b1111 && x0 <= part.Left && y0 <= part.Top && x1 >= part.Right && y1 >= part.Bottom;
    }

    private void SetUp(int width, int height, Rectangle clip, BlendState? blend = null)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _device.BlendState = blend ?? BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.ScissorRectangle = clip;
    }

    private void DrawRun(Texture2D texture, int first, int count)
    {
        _effect.Texture = texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        // Apply sets the effect's own sampler state; the atlases want linear filtering between mip levels.
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        for (var done = 0; done < count; done += QuadsPerCall)
        {
            var n = Math.Min(QuadsPerCall, count - done);
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, (first + done) * 4, n * 4, _indices, 0, n * 2);
            DrawCalls++;
        }
    }

    /// <summary>Paints <paramref name="rect"/> with one opaque colour (a clear of part of the target, which a
    /// plain clear does not reliably keep to).</summary>
    public void Fill(int width, int height, Rectangle rect, Color color, Texture2D white)
    {
        _fill[0] = new VertexPositionColorTexture(new Vector3(rect.Left, rect.Top, 0), color, Vector2.Zero);
        _fill[1] = new VertexPositionColorTexture(new Vector3(rect.Right, rect.Top, 0), color, Vector2.Zero);
        _fill[2] = new VertexPositionColorTexture(new Vector3(rect.Right, rect.Bottom, 0), color, Vector2.Zero);
        _fill[3] = new VertexPositionColorTexture(new Vector3(rect.Left, rect.Bottom, 0), color, Vector2.Zero);
        // An opaque colour blended the usual way replaces what is there exactly, and the white pixel sampled
        // the usual way is white: the software renderer then needs no shader of its own for fills.
        var opaque = color.A == 255;
        SetUp(width, height, rect, opaque ? BlendState.AlphaBlend : BlendState.Opaque);
        _effect.Texture = white;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = opaque ? SamplerState.LinearClamp : SamplerState.PointClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _fill, 0, 4, _indices, 0, 2);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }

    private DrawItem Describe(object key, int fromQuad, int toQuad)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var hash = 14695981039346656037UL;
        for (var v = fromQuad * 4; v < toQuad * 4; v++)
        {
            ref readonly var vertex = ref _vertices[v];
            var p = vertex.Position;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, vertex.Color.PackedValue);
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(vertex.TextureCoordinate.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(vertex.TextureCoordinate.Y));
        }
        // The textures the quads sample, in order.
        foreach (var (texture, first, count) in _batches)
        {
            if (first + count > fromQuad && first < toQuad)
                hash = Mix(hash, (uint)RuntimeHelpers.GetHashCode(texture));
        }
        // A pixel of margin: an edge pixel is shaded when the quad covers its centre.
        var bounds = new Rectangle((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, 0, 0);
        bounds.Width = (int)MathF.Ceiling(x1) + 1 - bounds.X;
        bounds.Height = (int)MathF.Ceiling(y1) + 1 - bounds.Y;
        return new DrawItem(key, bounds, hash, fromQuad, toQuad - fromQuad);
    }

    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;
}
