using Microsoft.Xna.Framework;

namespace Baralla.Desktop;

/// <summary>What one graphic put into a frame: who drew it, the window pixels its quads cover, a hash of those
/// quads (corners, colours, texture coordinates and texture), so two frames can be compared, and where its
/// quads are in the frame's list.</summary>
public readonly record struct DrawItem(object Key, Rectangle Bounds, ulong Hash, int FirstQuad, int Quads);
