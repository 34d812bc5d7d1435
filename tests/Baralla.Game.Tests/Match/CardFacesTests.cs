/*
 * Checks which picture a card gets from the Spanish, French and four-colour French sets, and which
 * back goes with it. The constructor starts a Runtime on an in-memory store and fills a CardFaces
 * with sprites named after their set and index, so an expected name such as "es47" states the
 * index directly. Tests then change the stored settings and ask for images. xUnit creates a new
 * instance for each case, so no setting carries over.
 */
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Game.Tests.Match;

public class CardFacesTests
{
    private readonly MemoryPreferences _preferences = new();
    private readonly CardFaces _faces;

    public CardFacesTests()
    {
        // Constructing the runtime is what makes this store the one the card settings are read
        // from; the object itself is not needed.
        _ = new Runtime(_preferences);
        _faces = new CardFaces
        {
            spriteCartes = Sprites("es", 48),
            spriteCartesPocker = Sprites("fr", 52),
            SpriteCartesFourColour = Sprites("fr4-", 52),
            spriteBack = Sprite("es-back"),
            spriteBack2 = Sprite("fr-back"),
        };
    }

    /// <summary>
    /// The index is (suit - 1) * suit size + number - 1. Card 12 of suit 4 is 3 * 12 + 11 = 47 in
    /// the Spanish set and 3 * 13 + 11 = 50 in the French one.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1, "es0")] // nothing stored: Spanish faces
    [InlineData(1, 1, 1, "es0")]
    [InlineData(1, 4, 12, "es47")]
    [InlineData(1, 2, 1, "es12")]
    [InlineData(1, 3, 7, "es30")]
    [InlineData(2, 1, 1, "fr0")]
    [InlineData(2, 4, 12, "fr50")]
    [InlineData(2, 2, 1, "fr13")]
    [InlineData(2, 3, 7, "fr32")]
    [InlineData(7, 4, 12, "es47")] // any value but 2 is the Spanish set
    public void getSprite_picks_the_image_of_the_card_in_the_chosen_set(int? cardsType, int pal, int numero, string image)
    {
        // A null case leaves the key unset, which tests the default rather than a stored value.
        if (cardsType is { } type)
            _preferences.SetInt("cards_type", type);

        Assert.Equal(image, _faces.getSprite(new Card(pal, numero)).Name);
        // A piece on the table must show the same face as the bare card it carries.
        Assert.Equal(image, _faces.getSprite(PieceOf(new Card(pal, numero))).Name);
    }

    [Theory]
    [InlineData(2, 1, 4, 12, "fr4-50", "fr-back")]
    [InlineData(2, 1, 2, 1, "fr4-13", "fr-back")]
    [InlineData(2, 0, 4, 12, "fr50", "fr-back")]
    [InlineData(2, 7, 4, 12, "fr50", "fr-back")] // only 1 turns the four colours on
    [InlineData(1, 1, 4, 12, "es47", "es-back")] // the four colours belong to the French set alone
    [InlineData(7, 1, 1, 1, "es0", "es-back")]
    public void The_four_colour_faces_replace_the_french_ones_when_chosen(int cardsType, int fourColour, int pal, int numero, string image, string back)
    {
        _preferences.SetInt("cards_type", cardsType);
        _preferences.SetInt("cards_four_colour", fourColour);

        Assert.Equal(image, _faces.getSprite(new Card(pal, numero)).Name);
        Assert.Equal(back, _faces.getSpriteBack()?.Name);
    }

    [Fact]
    public void Without_four_colour_images_the_usual_french_faces_stand_in()
    {
        _preferences.SetInt("cards_type", CardFaces.CARDS_POCKER);
        _preferences.SetInt("cards_four_colour", 1);
        // An empty list must not lead to an index error: the choice is still on, yet the face
        // comes from the plain French list.
        _faces.SpriteCartesFourColour = [];

        Assert.Equal("fr50", _faces.getSprite(new Card(4, 12)).Name);
    }

    [Theory]
    [InlineData(1, "es-back")]
    [InlineData(2, "fr-back")]
    [InlineData(0, "es-back")]
    public void getSpriteBack_follows_the_chosen_set(int cardsType, string back)
    {
        _preferences.SetInt("cards_type", cardsType);

        Assert.Equal(back, _faces.getSpriteBack()?.Name);
    }

    // The table asks for the set with every card it shows, so the choice is kept in memory; a save still
    // goes to the store at once, and the next image follows it.
    [Fact]
    public void A_choice_saved_in_the_settings_is_stored_at_once_and_shows_in_the_next_image()
    {
        var card = new Card(2, 5);
        // This first lookup matters: it brings the Spanish choice into memory, so the save below
        // has to replace a remembered value and not merely be read for the first time.
        Assert.Equal("es16", _faces.getSprite(card).Name);

        GamePref.saveCardsType(CardFaces.CARDS_POCKER);

        Assert.Equal(CardFaces.CARDS_POCKER, _preferences.GetInt("cards_type"));
        Assert.Equal("fr17", _faces.getSprite(card).Name);
        Assert.Equal("fr-back", _faces.getSpriteBack()?.Name);
    }

    [Fact]
    public void A_game_on_another_store_reads_that_store_afresh()
    {
        Assert.Equal("es16", _faces.getSprite(new Card(2, 5)).Name);
        var other = new MemoryPreferences();
        other.SetInt("cards_type", CardFaces.CARDS_POCKER);

        // The same CardFaces is used again, so only the new runtime can make it drop the choice
        // remembered from the first store.
        _ = new Runtime(other);

        Assert.Equal("fr17", _faces.getSprite(new Card(2, 5)).Name);
    }

    [Fact]
    public void The_online_table_keeps_the_Spanish_set_whatever_was_chosen()
    {
        _preferences.SetInt("cards_type", CardFaces.CARDS_POCKER);
        _preferences.SetInt("cards_four_colour", 1);
        // With this off, both stored settings are ignored, for faces and back alike.
        _faces.FollowsCardsType = false;

        Assert.Equal("es47", _faces.getSprite(new Card(4, 12)).Name);
        Assert.Equal("es-back", _faces.getSpriteBack()?.Name);
    }

    /// <summary>
    /// Suit and number must each be checked, not just the final index. In the Spanish set, card 13
    /// of suit 1 gives index 12, a valid position that belongs to another suit, while suit 5 gives
    /// 48, one past the end.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)] // the empty card
    [InlineData(1, 1, 13)] // would otherwise show the 1 of suit 2
    [InlineData(1, 4, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(2, 0, 0)]
    [InlineData(2, 1, 14)]
    [InlineData(2, 0, 5)]
    public void A_card_outside_the_set_has_no_face(int cardsType, int pal, int numero)
    {
        _preferences.SetInt("cards_type", cardsType);
        var card = new Card(pal, numero);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _faces.getSprite(card));
        // The message has to name the card, so that a failure can be traced to it.
        Assert.Contains(card.ToString(), e.Message);
    }

    [Fact]
    public void The_13th_French_face_of_a_suit_exists_for_the_set_though_no_card_uses_it()
    {
        // Index 12 closes the first suit, which is why suit 2 starts at 13.
        Assert.Equal(12, CardFaces.IndexPocker(new Card(1, 13)));
    }

    /// <summary>
    /// Builds a table piece with its image component already on the node when setCard runs.
    /// </summary>
    private static CardMono PieceOf(Card card)
    {
        var node = new Node("Card");
        node.AddComponent<Image>();
        var piece = node.AddComponent<CardMono>();
        piece.setCard(card);
        return piece;
    }

    /// <summary>
    /// All sprites share one sheet and rectangle; only the name tells them apart, so the tests
    /// compare names.
    /// </summary>
    private static Sprite Sprite(string name) => new(name, "cards.png", new RectF(0, 0, 100, 150));

    private static List<Sprite> Sprites(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Sprite(prefix + i)).ToList();
}
