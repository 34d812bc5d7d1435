using System.Collections;
using System.Globalization;
using System.Numerics;
using Baralla.Engine;
using Baralla.Rules;

namespace Baralla.Match;

// The turned card, the stock and the draws.
public abstract partial class CardTable
{
    /// <summary>The first card of the deck is turned up and leaves the deck; its suit is trumps.</summary>
    protected Card TurnTrump()
    {
        var trump = cartesBaralla[0];
        cartaTrumfo!.card = trump;
        cartaTrumfo.setImage(getSprite(cartaTrumfo));
        cartaTrumfo.setActive(true);
        cartaTrumfoSombra?.SetActive(true);
        cartesBaralla.RemoveAt(0);
        Narrator?.TrumpTurned(trump);
        return trump;
    }

    /// <summary>Lays the rest of the deck face down as the stock, each card a little up and to the right of the
    /// one before, one frame after the first card and after every second one; the last card laid is the top.</summary>
    protected IEnumerator LayStock()
    {
        piloBarallaSombra?.SetActive(true);
        for (var k = 0; k < cartesBaralla.Count; k++)
        {
            LayStockPiece(cartesBaralla[k], k);
            if (k % 2 == 0)
                yield return new WaitForSeconds(SECONDS_WAIT_SHORTTRIPLE);
        }
        StockLaid = true;
    }

    /// <summary>The <paramref name="k"/>-th card of the stock (from the bottom), face down in its place.</summary>
    protected void LayStockPiece(Card card, int k)
    {
        var origin = CardTemplate!.LocalPosition;
        var piece = Node.Instantiate(CardTemplate, piloBaralla);
        var mono = piece.GetComponent<CardMono>()!;
        mono.setImage(getSpriteBack());
        piece.Name = "Card" + card.pal.ToString(CultureInfo.InvariantCulture) + "_" + card.numero.ToString(CultureInfo.InvariantCulture);
        piece.LocalPosition = new Vector3(origin.X + desplacamentCartesPilo * k, origin.Y - desplacamentCartesPilo * k, 0);
        piece.SetActive(true);
        mono.setCard(card);
    }

    /// <summary>Whether the whole stock is down. While it is being laid its count would climb through every
    /// other number, so nothing is counted until it is all there.</summary>
    protected bool StockLaid { get; set; }

    /// <summary>The hands are dealt from the stock, a card at a time, the leader first.</summary>
    protected IEnumerator DealHands()
    {
        yield return Paced(SECONDS_WAIT_MEDIUM);
        for (var i = 0; i < nCartesJugador; i++)
        {
            agafarCarta(TrickLeader);
            yield return Paced(SECONDS_WAIT_MEDIUM);
            agafarCarta(3 - TrickLeader);
            yield return Paced(SECONDS_WAIT_MEDIUM);
        }
    }

    /// <summary>Player <paramref name="jugador"/> draws the top card of the stock, or the turned card once
    /// the stock is empty, into the first empty position of the hand.</summary>
    public void agafarCarta(int jugador)
    {
        var hand = jugador == 1 ? maJugador1 : maJugador2;
        BeforeDraw();
        var drawn = State!.Draw(jugador);
        var position = hand[drawn.Position];
        position.card = drawn.Card;
        if (drawn.FromStock)
        {
            var top = TopOfStock()!;
            moureCartaEffect(top, position.Node, jugador == 1 ? getSprite(top) : null, 15);
            top.Node.Destroy();
            if (State.StockCount == 0)
                piloBarallaSombra?.SetActive(false);
            Observer?.CardDrawn(jugador, position.card, fromStock: true);
            return;
        }
        cartaTrumfo!.setColor(new Color(1, 1, 1, 0.3f));
        cartaTrumfoSombra?.SetActive(false);
        moureCartaEffect(cartaTrumfo, position.Node, jugador == 1 ? null : getSpriteBack(), 15);
        Observer?.CardDrawn(jugador, position.card, fromStock: false);
    }

    /// <summary>Called before each draw, so that a card held out of the stock goes back first.</summary>
    protected virtual void BeforeDraw()
    {
    }

    /// <summary>Cards still on the stock.</summary>
    public int StockCount => State?.StockCount ?? 0;

    public bool StockHasCards => StockCount > 0;

    /// <summary>Cards the stock shows once it is laid: the pieces on it, and any the player holds in a drag.</summary>
    public virtual int StockShown => StockLaid ? StockPieces : 0;

    private Node? _stockCounted;
    private int _stockCountedAt;
    private int _stockOnPile;

    /// <summary>The stock's pieces on the stock itself. They are counted again only when its children
    /// changed: the counter asks every frame.</summary>
    protected int StockPieces
    {
        get
        {
            if (piloBaralla == null)
                return 0;
            if (_stockCountedAt != piloBaralla.ChildrenVersion || !ReferenceEquals(_stockCounted, piloBaralla))
            {
                _stockOnPile = 0;
                for (var i = 0; i < piloBaralla.ChildCount; i++)
                    if (!piloBaralla.GetChild(i).IsBeingDestroyed && piloBaralla.GetChild(i).GetComponent<CardMono>() != null)
                        _stockOnPile++;
                _stockCounted = piloBaralla;
                _stockCountedAt = piloBaralla.ChildrenVersion;
            }
            return _stockOnPile;
        }
    }

    protected CardMono? TopOfStock()
    {
        if (piloBaralla == null)
            return null;
        for (var i = piloBaralla.ChildCount - 1; i >= 0; i--)
        {
            var child = piloBaralla.GetChild(i);
            if (!child.IsBeingDestroyed && child.GetComponent<CardMono>() is { } mono)
                return mono;
        }
        return null;
    }
}
