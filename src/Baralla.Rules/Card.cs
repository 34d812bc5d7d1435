using System.Globalization;
using System.Text.Json.Serialization;

namespace Baralla.Rules;

/// <summary>
/// A card value: its suit (<see cref="pal"/>, 1 to 4) and number (<see cref="numero"/>, 1 to 12). The card
/// (0, 0) is the empty card that marks an empty hand position. Cards are shared by reference between the
/// hands, the table and the won-card lists, so nothing copies them.
/// </summary>
public sealed class Card : IEquatable<Card>, IComparable<Card>
{
    // Saved with a match as {"numero":n,"pal":p}.
    [JsonInclude]
    public int numero;

    [JsonInclude]
    public int pal;

    /// <summary>The empty card.</summary>
    public Card()
    {
    }

    /// <summary>Suit first, then number.</summary>
    public Card(int p, int n)
    {
        pal = p;
        numero = n;
    }

    /// <summary>True for the empty card (0, 0) that marks an empty hand position.</summary>
    [JsonIgnore]
    public bool IsEmpty => numero == 0 && pal == 0;

    /// <summary>The card's points: what the end-of-match total and the CPU's choices count.</summary>
    public int getValor() => numero switch
    {
        1 => 11,
        3 => 10,
        12 => 4,
        11 => 3,
        10 => 2,
        _ => 0,
    };

    /// <summary>Suit, "#", number: the 7 of suit 3 is "3#7".</summary>
    public override string ToString() =>
        (uint)pal <= 4 && (uint)numero <= 12 ? Texts[pal * 13 + numero] : string.Create(CultureInfo.InvariantCulture, $"{pal}#{numero}");

    // Every save of a match and every transcript line names cards: the 65 texts of the deck's range are made once.
    private static readonly string[] Texts = [.. Enumerable.Range(0, 5 * 13).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i / 13}#{i % 13}"))];

    // Two texts "pal#numero" of whole numbers are equal exactly when both fields are, so the fields are
    // compared directly and equality costs no text.
    public bool Equals(Card? other) => other is not null && other.pal == pal && other.numero == numero;

    public override bool Equals(object? obj) => obj is Card other && Equals(other);

    public override int GetHashCode() => pal * 100 + numero;

    /// <summary>By number first, then by suit; every card sorts after an absent one.</summary>
    public int CompareTo(Card? card)
    {
        if (card is null)
            return 1;
        return (numero * 100 + pal).CompareTo(card.numero * 100 + card.pal);
    }
}
