/*
 * Checks the component that ties a card to a node on the table: the card it holds, the image it
 * shows, its position and its visibility. The constructor builds a card node with an image under a
 * scaled and shifted table node, and each test drives the piece through its accessors, then reads
 * the result back from the piece, its node or the image.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Game.Tests.Match;

public class CardMonoTests
{
    /// <summary>
    /// The scale and offset make local and world coordinates differ, so a mix-up of the two shows
    /// in the position test.
    /// </summary>
    private readonly Node _table = new("Table") { LocalScale = new Vector3(0.01f), LocalPosition = new Vector3(1, 2, 0) };
    private readonly Image _image;
    private readonly CardMono _piece;

    public CardMonoTests()
    {
        var node = _table.Add(new Node("Card"));
        _image = node.AddComponent<Image>();
        _piece = node.AddComponent<CardMono>();
    }

    [Fact]
    public void A_new_piece_holds_the_empty_card()
    {
        Assert.Equal(new Card(), _piece.getCard());
        Assert.Equal("0#0", _piece.ToString());
    }

    [Fact]
    public void The_card_accessors_read_the_card_the_piece_holds()
    {
        var card = new Card(3, 12);

        _piece.setCard(card);

        Assert.Same(card, _piece.getCard());
        // Card takes the suit first and the number second, so 3#12 has number 12 and suit 3; a 12
        // is worth 4.
        Assert.Equal((12, 3, 3, 4), (_piece.getNumero(), _piece.getPal(), _piece.getPalInt(), _piece.getValor()));
        Assert.Equal("3#12", _piece.ToString());
    }

    [Fact]
    public void The_image_is_set_apart_from_the_card()
    {
        var back = new Sprite("back", "cards.png", new RectF(0, 0, 10, 10));
        _piece.setCard(new Card(1, 1));

        _piece.setImage(back);
        _piece.setColor(new Color(1, 0.5f, 0.5f, 0.25f));

        Assert.Same(back, _image.Sprite);
        Assert.Same(back, _piece.getImage());
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.25f), _image.Color);
        // Changing the sprite and colour leaves the held card as it was, which lets a piece show a
        // back while it keeps its card.
        Assert.Equal("1#1", _piece.ToString());
    }

    [Fact]
    public void Positions_are_local_to_the_containing_element_or_in_the_world()
    {
        Assert.Same(_table, _piece.getParent());

        _piece.setLocalPosition(new Vector3(100, -50, 0));
        // World is table position plus scaled local: 1 + 100 × 0.01 = 2 and 2 - 50 × 0.01 = 1.5.
        Assert.Equal(new Vector3(2, 1.5f, 0), _piece.getPosition());

        _piece.setPosition(new Vector3(3, 2, 0));
        // The way back divides by the scale: (3 - 1) / 0.01 = 200 and (2 - 2) / 0.01 = 0.
        Assert.Equal(new Vector3(200, 0, 0), Round(_piece.getLocalPosition()));

        _piece.setLocalScale(new Vector3(1.2f, 1.2f, 1));
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), _piece.getLocalScale());
    }

    [Fact]
    public void setActive_shows_and_hides_the_piece()
    {
        _piece.setActive(false);
        Assert.False(_piece.Node.ActiveSelf);

        _piece.setActive(true);
        Assert.True(_piece.Node.ActiveSelf);
    }

    [Fact]
    public void A_copy_of_a_piece_shares_its_card()
    {
        var card = new Card(2, 7);
        _piece.setCard(card);

        var copy = Node.Instantiate(_piece.Node, _table).GetComponent<CardMono>()!;

        // Same compares references: the copy points to the very card object, not to an equal one.
        Assert.Same(card, copy.getCard());
    }

    [Fact]
    public void A_piece_without_an_image_says_so()
    {
        // This node gets no Image, so setting a sprite must throw, and the message must name the
        // node.
        var bare = new Node("Bare").AddComponent<CardMono>();

        var e = Assert.Throws<InvalidOperationException>(() => bare.setImage(null));
        Assert.Contains("Bare", e.Message);
    }

    /// <summary>
    /// Dividing by 0.01f leaves small float errors, so results are rounded to three decimals before
    /// an exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
