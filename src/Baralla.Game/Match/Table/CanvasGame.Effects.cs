using System.Collections;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Progress;
using Baralla.Shell;

namespace Baralla.Match;

// Card flights, the two sounds and the paid look at the CPU's hand.
public sealed partial class CanvasGame
{
    /// <summary>A copy of <paramref name="cartaMoure"/> flies to <paramref name="desti"/>, drawn above the
    /// table (in the flights' layer); on arrival the destination shows <paramref name="back"/> (turning over on the way) or the
    /// copy's image, and becomes visible. The moved piece itself is left as it is. At the instant pace the
    /// destination shows its picture at once and no copy is made; otherwise the copy is returned.</summary>
    public Node? moureCartaEffect(CardMono cartaMoure, Node desti, Sprite? back, float speed)
    {
        StartCoroutine(flipSound());
        if (pace.instant)
        {
            land(desti, back ?? cartaMoure.getImage());
            return null;
        }
        var copy = Node.Instantiate(cardTemplate!, flightLayer ?? Node);
        copy.Name = "Flying" + cartaMoure.Node.Name;
        copy.LocalScale = cartaMoure.getLocalScale();
        copy.Position = cartaMoure.getPosition();
        copy.SetActive(true);
        var mono = copy.GetComponent<CardMono>()!;
        mono.card = cartaMoure.card;
        mono.setImage(cartaMoure.getImage());
        if (copy.GetComponent<Image>() is { } image)
            image.RaycastTarget = false;
        if (copy.GetComponent<MoveEffect>() is { } move)
            move.turnRate = pace.motionScale;
        mono.moveEffect(speed * pace.motionScale, desti, back);
        return copy;
    }

    // What a flight's arrival leaves behind, without the flight.
    private static void land(Node desti, Sprite? picture)
    {
        if (desti.IsDestroyed)
            return;
        if (desti.GetComponent<Image>() is { } image)
            image.Sprite = picture;
        desti.SetActive(true);
    }

    /// <summary>The paid help: for <see cref="priceAjuda"/> coins the CPU's cards turn face up for a moment.</summary>
    public void ButtonClickShowCards()
    {
        // The price and the help's use are stored in one step.
        if (!Grants.help(priceAjuda))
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
            if (!position.card.isEmpty && position.Node.ActiveInTree)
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
        flip.rate = pace.instant ? float.PositiveInfinity : pace.motionScale;
        flip.StartMoving(cardMono.getImage(), getSprite(cardMono));
    }

    public IEnumerator flipSound() => playSound(flipCard);

    public IEnumerator pointsSound() => playSound(soPunts);

    // Behind the sound switch: when it is off nothing plays and nothing waits.
    private IEnumerator playSound(AudioClip? clip)
    {
        if (!ComponentSo.isSound())
            yield break;
        yield return new WaitForSeconds(0.1f);
        if (clip != null)
            audioSource?.PlayOneShot(clip);
    }
}
