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
    /// copy's image, and becomes visible. The moved piece itself is left as it is.</summary>
    public void moureCartaEffect(CardMono cartaMoure, Node desti, Sprite? back, float speed)
    {
        StartCoroutine(flipSound());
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
        mono.moveEffect(speed, desti, back);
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

    public void showCard(CardMono cardMono) =>
        cardMono.GetComponent<FlipCardShow>()?.StartMoving(cardMono.getImage(), getSprite(cardMono));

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
