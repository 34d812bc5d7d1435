using Microsoft.Xna.Framework;

namespace Baralla.Desktop;

/// <summary>What one graphic put into a frame: who drew it, the window pixels its quads cover, and a hash of
/// those quads (corners, colours, texture coordinates and texture), so two frames can be compared.</summary>
public readonly record struct DrawItem(object Key, Rectangle Bounds, ulong Hash);
