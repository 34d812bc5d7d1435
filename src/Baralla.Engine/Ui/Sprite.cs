using System.Numerics;

namespace Baralla.Engine;

/// <summary>A picture: a rectangle of a texture (in texture pixels, origin top left), with optional
/// slicing borders (left, top, right, bottom) so panels stretch without distorting their corners.
/// Sprites are only handles; the host loads the textures.</summary>
public sealed record Sprite(string Name, string Texture, RectF Source, Vector4 Border = default)
{
    public Vector2 PixelSize => new(Source.Width, Source.Height);

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
