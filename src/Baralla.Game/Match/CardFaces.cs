using Baralla.Engine;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Match;

/// <summary>
/// The face sets and their backs, and which image shows which card. The choice of set is the stored
/// "cards_type" (with our own "cards_four_colour" choosing between the two French sets), asked for each time
/// an image is (from memory, see <see cref="Progress.CachedSettings"/>), so a change in the settings shows
/// in the next match.
/// </summary>
public sealed class CardFaces
{
    public const int CARDS_SPANISH = 1;
    public const int CARDS_POCKER = 2;

    private const int SpanishPerSuit = 12;
    private const int FrenchPerSuit = 13;
    private const int Suits = 4;

    /// <summary>Spanish-suited faces: suits 1 to 4, each with the numbers 1 to 12 in order (48 images).</summary>
    public List<Sprite> spriteCartes = [];

    /// <summary>French-suited faces: suits 1 to 4, each with the numbers 1 to 13 in order (52 images).</summary>
    public List<Sprite> spriteCartesPocker = [];

    /// <summary>The French faces with an ink of their own for every suit, in the same order; while empty the
    /// usual French faces stand in.</summary>
    public List<Sprite> SpriteCartesFourColour = [];

    public Sprite? spriteBack;

    public Sprite? spriteBack2;

    /// <summary>False keeps the Spanish-suited set whatever the user chose (the online table).</summary>
    public bool FollowsCardsType = true;

    /// <summary>The face set in use now.</summary>
    public bool UsesPocker => FollowsCardsType && getCardsType() == CARDS_POCKER;

    /// <summary>Face image of the card of piece <paramref name="c"/>.</summary>
    public Sprite getSprite(CardMono c) => getSprite(c.card);

    /// <summary>Whether the French faces in use are the four-colour ones.</summary>
    public bool UsesFourColour => UsesPocker && SpriteCartesFourColour.Count > 0 && GamePref.GetFourColour();

    /// <summary>Face image of <paramref name="c"/>; the empty card and numbers outside the set have none.</summary>
    public Sprite getSprite(Card c)
    {
        if (!UsesPocker)
            return spriteCartes[IndexSpanish(c)];
        return UsesFourColour ? SpriteCartesFourColour[IndexPocker(c)] : spriteCartesPocker[IndexPocker(c)];
    }

    public Sprite? getSpriteBack() => UsesPocker ? spriteBack2 : spriteBack;

    /// <summary>Position of <paramref name="c"/> in the Spanish-suited set.</summary>
    public static int IndexSpanish(Card c) => index(c, SpanishPerSuit);

    /// <summary>Position of <paramref name="c"/> in the French-suited set.</summary>
    public static int IndexPocker(Card c) => index(c, FrenchPerSuit);

    // The bare formula would map the 13 of suit 1 onto the 1 of suit 2 without a murmur, so anything outside
    // the set is refused here rather than shown as another card.
    private static int index(Card c, int perSuit)
    {
        if (c.pal < 1 || c.pal > Suits || c.numero < 1 || c.numero > perSuit)
            throw new ArgumentOutOfRangeException(nameof(c), c.ToString(), $"The card {c} has no face image (suits 1 to {Suits}, numbers 1 to {perSuit}).");
        return (c.pal - 1) * perSuit + (c.numero - 1);
    }

    private static int getCardsType() => GamePref.getCardsType();
}
