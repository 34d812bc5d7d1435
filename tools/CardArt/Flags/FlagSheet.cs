/*
 * Draws the flags into one sheet and writes a manifest that locates each by name; both passes
 * derive the cell from the flag's index, so they must use the same formula.
 */
using CardArt.Atlas;
using CardArt.Common;
using SkiaSharp;

namespace CardArt.Flags;

/// <summary>flags.png: a 7 × 2 grid in menu order, with its manifest.</summary>
internal static class FlagSheet
{
    public const int Columns = 7;
    public static readonly GridAtlas Grid = new(Columns, 2, FlagArt.Width + 4, FlagArt.Height + 4, FlagArt.Width, FlagArt.Height);

    public static void Save(string pngPath, string jsonPath)
    {
        var entries = new List<ManifestEntry>();
        using (var bitmap = Grid.Render((c, column, row) =>
               {
                   // The 14 flags exactly fill 7 × 2 cells. Row 1, column 3 reads index 10, which
                   // the manifest loop turns back into 10 % 7 = 3 and 10 / 7 = 1.
                   var (_, draw) = FlagArt.All[row * Columns + column];
                   FlagArt.Draw(c, draw);
               }))
        {
            Raster.SavePng(bitmap, pngPath);
        }

        for (var i = 0; i < FlagArt.All.Length; i++)
        {
            entries.Add(new ManifestEntry(FlagArt.All[i].Name, Grid.ItemRect(i % Columns, i / Columns), Slice.None));
        }

        Manifest.Write(jsonPath, entries);
    }
}
