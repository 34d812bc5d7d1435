/*
 * Checks how Gradient recolours vertices by their place along its axis. Most tests hand
 * ModifyVertices a small hand-made mesh and read the colours back from the same list, which it
 * changes in place. The last one goes through Image.BuildMesh instead, to show that an image
 * applies the Gradient on its own node.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class GradientTests
{
    /// <summary>
    /// These two are what the tests expect from a Gradient whose StartColor and EndColor were not
    /// set.
    /// </summary>
    private static readonly Color32 Start = new(255, 255, 255, 255);
    private static readonly Color32 End = new(0, 0, 0, 255);

    // A 10 × 20 graphic with a row of vertices through its middle: bottom, middle, top.
    private static List<UiVertex> Mesh() =>
    [
        Vertex(0, 0), Vertex(10, 0),
        Vertex(0, 10), Vertex(10, 10),
        Vertex(0, 20), Vertex(10, 20),
    ];

    /// <summary>
    /// The offset is taken off the height ratio, which is then held within 0 to 1. The middle row
    /// has ratio 0.5: with offset 0.25 it becomes 0.25, and 255 × 0.25 = 63.75 is cut to 63. The
    /// top gives 0.75, so 191, and the bottom's −0.25 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 127, 255)] // bottom EndColor, top StartColor
    [InlineData(0.25f, 0, 63, 191)] // a positive offset shows more of the bottom colour
    [InlineData(1.5f, 0, 0, 0)]
    [InlineData(-1.5f, 255, 255, 255)]
    public void Vertical_runs_from_the_bottom_colour_to_the_top_colour(float offset, int bottom, int middle, int top)
    {
        var mesh = Mesh();

        new Gradient { Offset = offset }.ModifyVertices(mesh);

        Assert.Equal([bottom, bottom, middle, middle, top, top], mesh.Select(v => (int)v.Color.R));
    }

    /// <summary>
    /// With offset 1.5 the right edge comes to 1 − 1.5 = −0.5, held at 0, so the whole graphic has
    /// the left colour.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0)] // left StartColor, right EndColor
    [InlineData(1.5f, 255, 255)] // a positive offset shows more of the left colour
    [InlineData(-1.5f, 0, 0)]
    public void Horizontal_runs_from_the_left_colour_to_the_right_colour(float offset, int left, int right)
    {
        var mesh = Mesh();

        new Gradient { GradientType = Gradient.Type.Horizontal, Offset = offset }.ModifyVertices(mesh);

        Assert.All(mesh, v => Assert.Equal(v.Position.X == 0 ? left : right, v.Color.R));
    }

    [Fact]
    public void Every_channel_is_blended_alpha_too()
    {
        var mesh = Mesh();
        var gradient = new Gradient { StartColor = new Color32(200, 100, 0, 0), EndColor = new Color32(0, 100, 200, 255) };

        gradient.ModifyVertices(mesh);

        // Vertex 2 lies at half height: red 200 to 0 gives 100, green stays 100, blue 0 to 200
        // gives 100, and alpha 0 to 255 gives 127.
        Assert.Equal(new Color32(100, 100, 100, 127), mesh[2].Color);
    }

    [Fact]
    public void A_graphic_without_height_gets_one_colour()
    {
        // Both vertices share y = 5, so there is no height to divide by; they get the colour of
        // the bottom.
        List<UiVertex> flat = [Vertex(0, 5), Vertex(10, 5)];

        new Gradient().ModifyVertices(flat);

        Assert.All(flat, v => Assert.Equal(End, v.Color));
    }

    [Fact]
    public void An_unknown_direction_leaves_the_colours()
    {
        // Mesh paints its vertices a near-black grey that neither end colour has, so untouched
        // vertices can be recognised.
        var mesh = Mesh();

        new Gradient { GradientType = (Gradient.Type)7 }.ModifyVertices(mesh);

        Assert.All(mesh, v => Assert.Equal(new Color32(9, 9, 9), v.Color));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_image_on_screen_is_drawn_with_the_gradient_while_it_is_enabled(bool enabled)
    {
        var runtime = new Runtime();
        var node = new Node("Panel") { Size = new Vector2(100, 40) };
        var image = node.AddComponent<Image>();
        node.AddComponent<Gradient>().Enabled = enabled;
        runtime.Scene.AddRoot(node);
        var quads = new List<UiVertex>();

        image.BuildMesh(quads);

        // The quad spans y = 0, so the sign of Y separates its top vertices from its bottom ones.
        var top = quads.Where(v => v.Position.Y > 0).Select(v => v.Color).Distinct();
        var bottom = quads.Where(v => v.Position.Y < 0).Select(v => v.Color).Distinct();
        Assert.Equal([Start], top);
        // The top is white with or without the gradient; only the bottom tells the two cases
        // apart.
        Assert.Equal([enabled ? End : Color32.White], bottom);
    }

    private static UiVertex Vertex(float x, float y) => new(new Vector2(x, y), default, new Color32(9, 9, 9));
}
