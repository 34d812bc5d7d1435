using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>
/// Collects textured quads in window pixels and draws them in as few calls as it can: a batch ends only when
/// the texture changes or the buffer is full. Corners are given in order around the quad, so any affine shape
/// (a card squeezed in mid-flip, a rotated label) draws as it is. Colours are premultiplied.
/// </summary>
public sealed class QuadBatcher : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private int _quads;

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Draw calls made since <see cref="Begin"/>; for the frame statistics.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame drawn into a target of <paramref name="width"/> by <paramref name="height"/> pixels,
    /// clipped to <paramref name="clip"/>.</summary>
    public void Begin(int width, int height, Rectangle clip)
    {
        DrawCalls = 0;
        _quads = 0;
        _texture = null;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.ScissorRectangle = clip;
    }

    /// <summary>Adds a quad; the corners go around it (either way round).</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        var v = _quads * 4;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        _quads++;
    }

    public void End() => Flush();

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }

    private void Flush()
    {
        if (_quads == 0 || _texture == null)
            return;
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        // Apply sets the effect's own sampler state; the atlases want linear filtering between mip levels.
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        _quads = 0;
    }
}
