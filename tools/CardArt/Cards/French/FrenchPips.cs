/*
 * Works out where the symbols of ranks 1 to 10 sit and returns them as Pip values; it draws
 * nothing itself. Layout lists the spots by rank, with Sides giving a left and a right spot for
 * each row, then adds size and turn to each spot.
 */
namespace CardArt.Cards.French;

/// <summary>
/// The standard French pip grid: two outer columns and a centre column, symbols below the middle
/// turned upside down so the card reads from both ends.
/// </summary>
internal static class FrenchPips
{
    public const float PipSize = 42;
    private const float Left = 62, Mid = 100, Right = 138;
    private const float Top = 58, Bottom = 242, Centre = 150;

    public static IReadOnlyList<Pip> Layout(int number)
    {
        var quarter = (Bottom - Top) / 3;
        // Four rows share the height in three gaps of 61.33: y 58, 119.33, 180.67 and 242.
        float[] fourRows = [Top, Top + quarter, Bottom - quarter, Bottom];
        (float X, float Y)[] spots = number switch
        {
            1 => [(Mid, Centre)],
            2 => [(Mid, Top), (Mid, Bottom)],
            3 => [(Mid, Top), (Mid, Centre), (Mid, Bottom)],
            4 => Sides(Top, Bottom),
            5 => [.. Sides(Top, Bottom), (Mid, Centre)],
            6 => Sides(Top, Centre, Bottom),
            7 => [.. Sides(Top, Centre, Bottom), (Mid, (Top + Centre) / 2)],
            8 => [.. Sides(Top, Centre, Bottom), (Mid, (Top + Centre) / 2), (Mid, (Centre + Bottom) / 2)],
            9 => [.. Sides(fourRows), (Mid, Centre)],
            10 => [.. Sides(fourRows), (Mid, (Top + fourRows[1]) / 2), (Mid, (fourRows[2] + Bottom) / 2)],
            _ => throw new ArgumentOutOfRangeException(nameof(number), number, "Only A to 10 are pip cards."),
        };

        var size = number == 1 ? 100 : PipSize;
        // The half pixel of tolerance keeps symbols on the centre row upright: for 7, only the
        // pair at y 242 is turned.
        return spots.Select(s => new Pip(s.X, s.Y, size, s.Y > Centre + 0.5f ? 180 : 0)).ToList();
    }

    private static (float, float)[] Sides(params float[] rows) =>
        rows.SelectMany(y => new[] { (Left, y), (Right, y) }).ToArray();
}
