using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop;

/// <summary>Takes the glyph quads FontStashSharp lays out in its own pixel space and hands them, mapped through
/// the label's transform, to the one quad batcher, so text turns, scales and squeezes with its node.</summary>
public sealed class GlyphSink(GraphicsDevice device, QuadBatcher batcher) : IFontStashRenderer2
{
    /// <summary>From the text's pixel space (x right, y down, origin at the line's top left) to the window.</summary>
    public ScreenTransform Transform { get; set; }

    public GraphicsDevice GraphicsDevice { get; } = device;

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Map(ref topLeft);
        Map(ref topRight);
        Map(ref bottomLeft);
        Map(ref bottomRight);
        batcher.Add(texture, topLeft, topRight, bottomRight, bottomLeft);
    }

    private void Map(ref VertexPositionColorTexture v)
    {
        var p = Transform.Apply(new Vector2(v.Position.X, v.Position.Y));
        v.Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0);
    }
}
