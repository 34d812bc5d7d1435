using System.Numerics;

namespace Baralla.Rules;

/// <summary>
/// The 48 cards as bit positions, so the search holds a hand in one 64-bit word: card (pal, numero) is bit
/// (pal - 1) * 12 + numero - 1. Points and ranks are looked up by position.
/// </summary>
internal static class CardBits
{
    public const int Count = 48;
    public const ulong All = (1UL << Count) - 1;

    private static readonly byte[] CardPoints = build(static n => new Card(1, n).getValor());
    private static readonly byte[] RankOf = build(static n => Puntuacio.comparacioCartes(new Card(1, n)));
    private static readonly ulong[] AboveOf = buildAbove();

    public static int Index(Card c) => (c.pal - 1) * 12 + c.numero - 1;

    public static Card card(int index) => new(index / 12 + 1, index % 12 + 1);

    public static ulong bit(int index) => 1UL << index;

    public static ulong Mask(Card c) => bit(Index(c));

    public static ulong Mask(IEnumerable<Card> cards)
    {
        var m = 0UL;
        foreach (var c in cards)
            m |= Mask(c);
        return m;
    }

    public static int points(int index) => CardPoints[index];

    public static int Rank(int index) => RankOf[index];

    /// <summary>Suit 0 to 3.</summary>
    public static int suit(int index) => index / 12;

    public static ulong SuitMask(int suit) => 0xFFFUL << (suit * 12);

    /// <summary>The cards of the same suit that outrank <paramref name="index"/>.</summary>
    public static ulong Above(int index) => AboveOf[index];

    public static int CountOf(ulong m) => BitOperations.PopCount(m);

    public static int Lowest(ulong m) => BitOperations.TrailingZeroCount(m);

    public static int PointsOf(ulong m)
    {
        var total = 0;
        while (m != 0)
        {
            total += CardPoints[BitOperations.TrailingZeroCount(m)];
            m &= m - 1;
        }
        return total;
    }

    /// <summary>Whether the answer <paramref name="second"/> takes the trick opened with <paramref name="first"/>;
    /// the same test as the tables' trick winner.</summary>
    public static bool SecondWins(int first, int second, int trumpSuit)
    {
        var s1 = first / 12;
        var s2 = second / 12;
        if (s1 == s2)
            return RankOf[first] < RankOf[second];
        return s2 == trumpSuit;
    }

    private static ulong[] buildAbove()
    {
        var table = new ulong[Count];
        for (var i = 0; i < Count; i++)
            for (var j = suit(i) * 12; j < suit(i) * 12 + 12; j++)
                if (RankOf[j] > RankOf[i])
                    table[i] |= bit(j);
        return table;
    }

    private static byte[] build(Func<int, int> byNumero)
    {
        var table = new byte[Count];
        for (var i = 0; i < Count; i++)
            table[i] = (byte)byNumero(i % 12 + 1);
        return table;
    }
}
