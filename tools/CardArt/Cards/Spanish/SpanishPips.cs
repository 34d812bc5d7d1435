namespace CardArt.Cards.Spanish;

/// <summary>
/// Where the symbols of the numbers 1 to 9 go. Coins and cups are compact, so they sit on a grid;
/// swords and clubs are long: two or three cross in the middle, more stand in countable rows
/// that echo the coin layouts.
/// </summary>
internal static class SpanishPips
{
    public static IReadOnlyList<Pip> Layout(SpanishSuit suit, int number)
    {
        if (number is < 1 or > 9)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "Only 1 to 9 are pip cards.");
        }

        return suit is SpanishSuit.Coins or SpanishSuit.Cups ? Compact(number) : Long(number);
    }

    private static Pip[] Compact(int n)
    {
        const float L2 = 68, R2 = 132, Mid = 100;
        return n switch
        {
            1 => [new(Mid, 150, 124, Ornate: true)],
            2 => [new(Mid, 88, 68), new(Mid, 212, 68)],
            3 => [new(Mid, 74, 60), new(Mid, 150, 60), new(Mid, 226, 60)],
            4 => [new(L2, 92, 58), new(R2, 92, 58), new(L2, 208, 58), new(R2, 208, 58)],
            5 => [new(64, 84, 54), new(136, 84, 54), new(Mid, 150, 54), new(64, 216, 54), new(136, 216, 54)],
            6 => Columns2(L2, R2, 54, 80, 150, 220),
            7 => [.. Columns2(64, 136, 46, 76, 150, 224), new(Mid, 113, 46)],
            8 => [.. Columns2(64, 136, 46, 76, 150, 224), new(Mid, 113, 46), new(Mid, 187, 46)],
            9 => [.. Columns2(54, 146, 42, 80, 150, 220), new(Mid, 80, 42), new(Mid, 150, 42), new(Mid, 220, 42)],
            _ => throw new ArgumentOutOfRangeException(nameof(n)),
        };
    }

    private static Pip[] Columns2(float left, float right, float size, params float[] rows) =>
        rows.SelectMany(y => new Pip[] { new(left, y, size), new(right, y, size) }).ToArray();

    private static Pip[] Long(int n) => n switch
    {
        1 => [new(100, 152, 236, Ornate: true)],
        2 => Cross(100, 150, 200),
        3 => [.. Cross(100, 150, 200), new(100, 150, 200)],
        4 => [.. Row(96, 2, 96, 60), .. Row(204, 2, 96, 60)],
        5 => [.. Row(80, 2, 68, 76), .. Row(150, 1, 68, 0), .. Row(220, 2, 68, 76)],
        6 => [.. Row(96, 3, 96, 44), .. Row(204, 3, 96, 44)],
        7 => [.. Row(80, 2, 68, 48), .. Row(150, 3, 68, 44), .. Row(220, 2, 68, 48)],
        8 => [.. Row(80, 3, 68, 44), .. Row(150, 2, 68, 48), .. Row(220, 3, 68, 44)],
        9 => [.. Row(80, 3, 66, 44), .. Row(150, 3, 66, 44), .. Row(220, 3, 66, 44)],
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };

    /// <summary>Upright symbols side by side, the outer ones leaning in a little like a tied sheaf.</summary>
    private static IEnumerable<Pip> Row(float y, int count, float length, float spacing)
    {
        for (var i = 0; i < count; i++)
        {
            var step = i - (count - 1) / 2f;
            yield return new(100 + step * spacing, y, length, -step * 3);
        }
    }

    private static Pip[] Cross(float x, float y, float length) =>
        [new(x, y, length, -20), new(x, y, length, 20)];
}
