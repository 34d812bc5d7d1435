using System.Numerics;
using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Match;

/// <summary>
/// A card piece on a table. It stands for <see cref="card"/>, but what it shows (face or back) is set on its
/// own: a card travels face down to the CPU's hand and the piece keeps its card while it shows the back.
/// </summary>
public sealed class CardMono : Component
{
    /// <summary>The card of this piece; the empty card for an empty hand position.</summary>
    public Card card = new();

    public void setCard(Card c) => card = c;

    public Card getCard() => card;

    public int getNumero() => card.numero;

    public int getPal() => card.pal;

    public int getPalInt() => card.pal;

    public int getValor() => card.getValor();

    public override string ToString() => card.ToString();

    /// <summary>The element that contains the piece.</summary>
    public Node? getParent() => Node.Parent;

    public void setImage(Sprite? s) => image.Sprite = s;

    public Sprite? getImage() => image.Sprite;

    public void setLocalPosition(Vector3 v) => Node.LocalPosition = v;

    public Vector3 getLocalPosition() => Node.LocalPosition;

    public void setLocalScale(Vector3 v) => Node.LocalScale = v;

    public Vector3 getLocalScale() => Node.LocalScale;

    public void setPosition(Vector3 v) => Node.Position = v;

    public Vector3 getPosition() => Node.Position;

    /// <summary>Tints the piece's image; channels from 0 to 1.</summary>
    public void setColor(Color c) => image.Color = c;

    /// <summary>Shows or hides the whole piece.</summary>
    public void setActive(bool b) => Node.SetActive(b);

    /// <summary>Where a flying copy goes once it has landed (its table keeps it for the next flight); none
    /// destroys it.</summary>
    internal Action<Node>? Landed;

    /// <summary>Flights this copy has made: a flight is known by the copy and its number, as a kept copy flies again.</summary>
    internal int Flight;

    /// <summary>A flying copy's flight is over: it goes back to its table, or away.</summary>
    internal void EndFlight()
    {
        if (Landed is { } back)
            back(Node);
        else
            Node.Destroy();
    }

    /// <summary>Starts the flight of this piece to <paramref name="desti"/>; with <paramref name="back"/> the
    /// piece turns over on arrival to show that image.</summary>
    public void moveEffect(float speed, Node desti, Sprite? back)
    {
        var move = Node.GetComponent<MoveEffect>() ?? Node.AddComponent<MoveEffect>();
        move.speed = speed;
        move.desti = desti;
        move.back = back;
        move.StartMoving();
    }

    private Image image =>
        Node.GetComponent<Image>() ?? throw new InvalidOperationException($"The card piece '{Node.Name}' has no image.");
}
