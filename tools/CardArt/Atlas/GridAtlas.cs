using CardArt.Common;
using SkiaSharp;

namespace CardArt.Atlas;

/// <summary>
/// A fixed grid of equally sized cells, each holding one item drawn at an inset so neighbours
/// never share edge texels when the game samples the atlas with linear filtering.
/// </summary>
internal sealed record GridAtlas(int Columns, int Rows, int CellWidth, int CellHeight, int ItemWidth, int ItemHeight)
{
    public int InsetX => (CellWidth - ItemWidth) / 2;

    public int InsetY => (CellHeight - ItemHeight) / 2;

    public int Width => Columns * CellWidth;

    public int Height => Rows * CellHeight;

    public SKRectI ItemRect(int column, int row) => SKRectI.Create(
        column * CellWidth + InsetX, row * CellHeight + InsetY, ItemWidth, ItemHeight);

    /// <summary>Draws each item in its own local coordinates, clipped so nothing spills into a gutter.</summary>
    public SKBitmap Render(Action<SKCanvas, int, int> drawItem) => Raster.Render(Width, Height, canvas =>
    {
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var rect = ItemRect(column, row);
                canvas.Save();
                canvas.ClipRect(SKRect.Create(rect.Left, rect.Top, rect.Width, rect.Height));
                canvas.Translate(rect.Left, rect.Top);
                drawItem(canvas, column, row);
                canvas.Restore();
            }
        }
    });
}
