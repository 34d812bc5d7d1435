using System.Collections;
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Progress;

namespace Baralla.Match;

// The paid look at the CPU's hand.
public sealed partial class CanvasGame
{
    /// <summary>The paid help: for <see cref="priceAjuda"/> coins the CPU's cards turn face up for a moment.</summary>
    public void ButtonClickShowCards()
    {
        // The price and the help's use are stored in one step.
        if (!Grants.Help(priceAjuda))
        {
            Util.showToast(this, Idioma.getText("no_coins"), 1.5f);
            return;
        }
        buttonShowCards?.Node.SetActive(false);
        StartCoroutine(showCards());
    }

    public IEnumerator showCards()
    {
        deshabilitarCartes();
        for (var i = 0; i < nCartesJugador && i < maJugador2.Count; i++)
        {
            var position = maJugador2[i];
            // Only cards that are on show in the hand turn; one still flying in has nothing to turn yet.
            if (!position.card.IsEmpty && position.Node.ActiveInTree)
                showCard(position);
        }
        yield return new WaitForSeconds(FlipCardShow.SECONDS_WAIT);
        habilitarCartes();
    }

    public void showCard(CardMono cardMono)
    {
        if (cardMono.GetComponent<FlipCardShow>() is not { } flip)
            return;
        // The cards turn at the table's pace; the look itself lasts as long at every speed.
        flip.Rate = Pace.Instant ? float.PositiveInfinity : Pace.MotionScale;
        flip.StartMoving(cardMono.getImage(), getSprite(cardMono));
    }
}
