/*
 * Pins down the numbers behind the row and grid layouts and the SmoothDamp functions. Layout tests
 * either call Arrange directly or let Tick do the placing, and FramesUntilDue shows whether a
 * layout still has work waiting. Smoothing tests need no runtime: they call the function with a
 * position, a target and a velocity that is handed back by reference.
 */
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Engine.Tests.Ui;

public class LayoutAndSmoothingTests
{
    [Fact]
    public void ARowWithNegativeSpacing_OverlapsItsCardsAndStaysCentred()
    {
        var runtime = new Runtime();
        var row = runtime.Scene.AddRoot(new Node("row") { Size = new Vector2(1000, 200) });
        var layout = row.AddComponent<HorizontalLayout>();
        // The 250 in all puts the left edge at -125, and half a card further, at -50, lies the
        // first centre.
        layout.Spacing = -100;
        for (var i = 0; i < 3; i++)
            row.Add(new Node("c" + i) { Size = new Vector2(150, 200) });

        layout.Arrange();

        // Three 150-wide cards overlapping by 100 take 250 in all, so their centres are 50 apart.
        Assert.Equal([-50f, 0f, 50f], row.Children.Select(c => c.LocalPosition.X));
    }

    [Fact]
    public void ALayoutWithNothingToPlace_LetsFramesPass_AndAnyChildOutOfPlaceMakesTheNextFrameDue()
    {
        const float frame = 1f / 60f;
        var runtime = new Runtime();
        var grid = runtime.Scene.AddRoot(new Node("grid") { Size = new Vector2(300, 300) });
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Columns = 2;
        for (var i = 0; i < 3; i++)
            grid.Add(new Node("b" + i));
        runtime.Tick(frame);
        // The second argument is a ceiling: 100 comes back when nothing is waiting, and 1 when the
        // very next frame has work to do.
        Assert.Equal(100, runtime.FramesUntilDue(frame, 100));

        var moved = grid.Children[1];
        moved.LocalPosition = new Vector3(7, 7, 0);
        Assert.Equal(1, runtime.FramesUntilDue(frame, 100));
        Assert.Equal(new Vector3(7, 7, 0), moved.LocalPosition); // asking moved nothing
        runtime.Tick(frame);
        // Two columns of 100 and two rows of 50 make a 200 by 100 block round the centre, so the
        // second cell's centre is at (50, 25).
        Assert.Equal(new Vector3(50, 25, 0), moved.LocalPosition);
        Assert.Equal(100, runtime.FramesUntilDue(frame, 100));

        // Changing a setting makes a frame due but resizes nothing yet; the children keep their
        // 100 by 50 until the tick.
        layout.CellSize = new Vector2(80, 50);
        Assert.Equal(1, runtime.FramesUntilDue(frame, 100));
        Assert.Equal(new Vector2(100, 50), moved.Size);
        runtime.Tick(frame);
        Assert.Equal(new Vector2(80, 50), moved.Size);
        Assert.Equal(100, runtime.FramesUntilDue(frame, 100));
    }

    [Fact]
    public void AGridFillsRowsLeftToRightThenTopToBottom()
    {
        var runtime = new Runtime();
        var grid = runtime.Scene.AddRoot(new Node("grid") { Size = new Vector2(300, 300) });
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Columns = 2;
        for (var i = 0; i < 3; i++)
            grid.Add(new Node("b" + i));
        layout.Arrange();
        Assert.Equal(new Vector3(-50, 25, 0), grid.Children[0].LocalPosition);
        Assert.Equal(new Vector3(50, 25, 0), grid.Children[1].LocalPosition);
        // The lone child of the last row stays in the left column at -50; a short row is not
        // centred.
        Assert.Equal(new Vector3(-50, -25, 0), grid.Children[2].LocalPosition);
    }

    [Fact]
    public void TheMenuSlide_Covers780UnitsInSixteenStepsWithoutPassingTheTarget()
    {
        var position = new Vector2(0, 55);
        var target = new Vector2(0, -725);
        var velocity = Vector2.Zero;
        var previous = position;
        for (var step = 1; step <= 16; step++)
        {
            // The velocity must be carried from step to step. A speed limit of 500 with a
            // smoothing time of 0.1 caps a step at 50 units, and 780 / 50 = 15.6, so sixteen steps
            // are the fewest that can arrive.
            position = Smoothing.SmoothDamp(position, target, ref velocity, 0.1f, 500f, 1f);
            var moved = previous.Y - position.Y;
            Assert.InRange(moved, 0f, 50f);
            Assert.True(position.Y >= target.Y);
            previous = position;
        }
        Assert.InRange(position.Y - target.Y, 0f, 0.5f);
    }

    [Fact]
    public void SmoothingThatLandsOnTheTarget_StopsThere()
    {
        // At 1000 a second, a step of 0.02 would carry the value 20 units when the target is 1
        // away. The result must be the target itself with the velocity cleared, or the next step
        // would move off again.
        var velocity = new Vector3(-1000, 0, 0);
        var result = Smoothing.SmoothDamp(new Vector3(1, 0, 0), Vector3.Zero, ref velocity, 0.1f, float.PositiveInfinity, 0.02f);
        Assert.Equal(Vector3.Zero, result);
        Assert.Equal(Vector3.Zero, velocity);
    }
}
