using Baralla.Engine;

namespace Baralla.Match;

/// <summary>What the table's input pieces need from the table they sit on (against the CPU or online).</summary>
public interface ICardTable
{
    /// <summary>Whether the player may give <paramref name="hand"/> for the turned card now.</summary>
    bool MayExchange(Rules.Card hand);

    /// <summary>The face of the card a piece holds, in the chosen face set.</summary>
    Sprite getSprite(CardMono c);

    /// <summary>A card of the player's hand and the turned card have just changed places by a drop.</summary>
    void ExchangedByDrop(CardMono hand, Rules.Card gave, Rules.Card took);
}
