/*
 * Feeds QuadBatcher.CoversUpright quads of four corners, in order around the shape, against one
 * fixed part, and names the failing case in the assertion message.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.Desktop.Tests;

/// <summary>A redrawn part is left unfilled only under a quad that surely paints all of it: upright, opaque and
/// over every pixel. Anything less and the background would show through stale pixels.</summary>
public sealed class OpaqueCoverTests
{
    /// <summary>
    /// Spans x from 100 to 140 and y from 50 to 80, so a quad whose right side is at 139 misses the
    /// last column.
    /// </summary>
    private static readonly Rectangle Part = new(100, 50, 40, 30);

    private static VertexPositionColorTexture V(float x, float y, byte alpha = 255) =>
        new(new Vector3(x, y, 0), new Color((byte)255, (byte)255, (byte)255, alpha), Vector2.Zero);

    /// <summary>
    /// Comparing bounding boxes is not enough: the diamond's box runs from -600 to 800 by -500 to
    /// 600, and the squeezed quad's is the whole 1280 by 720, yet both must be refused. Corner
    /// order, by contrast, must not matter.
    /// </summary>
    public static TheoryData<string, VertexPositionColorTexture[], bool> Quads => new()
    {
        { "the felt over all of it", [V(0, 0), V(1280, 0), V(1280, 720), V(0, 720)], true },
        { "exactly its edges, corners the other way round", [V(100, 80), V(100, 50), V(140, 50), V(140, 80)], true },
        { "a pixel short on the right", [V(100, 50), V(139, 50), V(139, 80), V(100, 80)], false },
        { "a fraction short at the top", [V(0, 50.25f), V(1280, 50.25f), V(1280, 720), V(0, 720)], false },
        { "one corner not quite opaque", [V(0, 0), V(1280, 0, 254), V(1280, 720), V(0, 720)], false },
        { "turned: a diamond whose box covers it", [V(120, -500), V(800, 65), V(120, 600), V(-600, 65)], false },
        { "squeezed to a line along its diagonal", [V(0, 0), V(1280, 720), V(0, 0), V(1280, 720)], false },
        { "a card mid-turn, narrower at one side", [V(0, 0), V(1280, 10), V(1280, 710), V(0, 720)], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Only_an_upright_opaque_quad_over_every_pixel_covers_a_part(string what, VertexPositionColorTexture[] corners, bool covers) =>
        Assert.True(QuadBatcher.CoversUpright(corners, Part) == covers, what);
}
