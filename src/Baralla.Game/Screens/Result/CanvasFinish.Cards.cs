using System.Numerics;
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Screens;

// The rows of point cards and the four-of-a-kind achievements.
public sealed partial class CanvasFinish
{
    /// <summary>The faces the rows show, chosen by the stored "cards_type" (online too).</summary>
    public CardFaces Faces = new();

    public List<Sprite> spriteCartes => Faces.spriteCartes;

    public List<Sprite> spriteCartesPocker => Faces.spriteCartesPocker;

    /// <summary>The cards of <paramref name="cartesGuanyadesJugador"/> worth points, in their order; a list
    /// that was never made gives none.</summary>
    public static List<Card> getCartesPunts(List<Card>? cartesGuanyadesJugador)
    {
        List<Card> punts = [];
        if (cartesGuanyadesJugador == null)
            return punts;
        foreach (var card in cartesGuanyadesJugador)
            if (card.getValor() > 0)
                punts.Add(card);
        return punts;
    }

    /// <summary>How far the cards of a row overlap: the longer the row, the more.</summary>
    public static int getSpacing(List<Card>? cartes) => (cartes?.Count ?? 0) switch
    {
        <= 10 => -100,
        <= 12 => -110,
        <= 15 => -120,
        <= 17 => -125,
        _ => -130,
    };

    /// <summary>Fills <paramref name="cartesJugador"/> with one copy of the card template per card; the row's
    /// grid layout then places them.</summary>
    public void mostrarCartes(List<Card> guanyades, Node? cartesJugador)
    {
        if (cartesJugador == null || CardTemplate == null)
            return;
        // The screen may be shown again: a row only ever holds this showing's cards.
        foreach (var old in cartesJugador.Children.ToArray())
            old.Destroy();
        for (var i = 0; i < guanyades.Count; i++)
        {
            var copy = Node.Instantiate(CardTemplate, cartesJugador);
            copy.LocalPosition = new Vector3(25 * i, 0, 0);
            var face = copy.Find("Face")?.GetComponent<Image>() ?? copy.GetComponent<Image>();
            if (face != null)
                face.Sprite = getSprite(guanyades[i]);
            copy.SetActive(true);
        }
    }

    public Sprite getSprite(Card c) => Faces.getSprite(c);

    /// <summary>The achievements for winning all four aces, threes or kings in one match, from the player's
    /// point cards of that match.</summary>
    public static void comprobacioAchivements(List<Card> cartesPunts)
    {
        int unos = 0, treces = 0, doces = 0;
        foreach (var card in cartesPunts)
        {
            if (card.numero == 1)
                unos++;
            else if (card.numero == 3)
                treces++;
            else if (card.numero == 12)
                doces++;
        }
        if (unos >= 4)
            PlayGames.unlockArchievementQuatroUnos();
        if (treces >= 4)
            PlayGames.unlockArchievementQuatroTreces();
        if (doces >= 4)
        {
            PlayGames.unlockArchievementQuatroDoces();
            if (unos >= 4)
                PlayGames.unlockArchievementQuatroUnosYQuatroDoces();
        }
    }

    private static void setSpacing(Node? row, int spacing)
    {
        var grid = row?.GetComponent<GridLayout>();
        if (grid != null)
            grid.Spacing = new Vector2(spacing, 0);
    }
}
