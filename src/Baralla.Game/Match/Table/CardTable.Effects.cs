using System.Collections;
using System.Globalization;
using Baralla.Engine;
using Baralla.Settings;

namespace Baralla.Match;

// Card flights, the points labels and the two sounds.
public abstract partial class CardTable
{
    /// <summary>A copy of <paramref name="cartaMoure"/> flies to <paramref name="desti"/>, drawn above the
    /// table (in the flights' layer); on arrival the destination shows <paramref name="back"/> (turning over on the way) or the
    /// copy's image, and becomes visible. The moved piece itself is left as it is. At the instant pace the
    /// destination shows its picture at once and no copy is made; otherwise the copy is returned.</summary>
    public Node? moureCartaEffect(CardMono cartaMoure, Node desti, Sprite? back, float speed)
    {
        playSoundIfOn(flipCard);
        if (Pace.Instant)
        {
            land(desti, back ?? cartaMoure.getImage());
            return null;
        }
        var copy = takeFlight(FlightLayer ?? Node);
        copy.Name = "Flying" + cartaMoure.Node.Name;
        copy.LocalScale = cartaMoure.getLocalScale();
        copy.Position = cartaMoure.getPosition();
        copy.SetActive(true);
        var mono = copy.GetComponent<CardMono>()!;
        mono.Landed = _flightLanded ??= returnFlight;
        mono.Flight++;
        mono.card = cartaMoure.card;
        mono.setImage(cartaMoure.getImage());
        if (copy.GetComponent<Image>() is { } image)
            image.RaycastTarget = false;
        if (copy.GetComponent<MoveEffect>() is { } move)
            move.TurnRate = Pace.MotionScale;
        mono.moveEffect(speed * Pace.MotionScale, desti, back);
        return copy;
    }

    // Copies that have landed, hidden in the flights' layer, for the flights to come: a flight then costs
    // neither a copy of the template nor a destruction.
    private readonly Stack<Node> _landedFlights = new();
    private Action<Node>? _flightLanded;

    // A landed copy made as the template makes it, drawn over the flights before it; or a new copy.
    private Node takeFlight(Node layer)
    {
        while (_landedFlights.TryPop(out var copy))
        {
            if (copy.IsDestroyed || copy.IsBeingDestroyed || copy.Parent != layer)
                continue;
            copy.SetAsLastSibling();
            copy.LocalRotation = CardTemplate!.LocalRotation;
            if (copy.GetComponent<Image>() is { } image && CardTemplate.GetComponent<Image>() is { } original)
                image.Color = original.Color;
            return copy;
        }
        return Node.Instantiate(CardTemplate!, layer);
    }

    private void returnFlight(Node copy)
    {
        copy.SetActive(false);
        copy.Name = "LandedFlight";
        _landedFlights.Push(copy);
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

    /// <summary>"+N" over the table in the label that fits the points, with the points sound.</summary>
    protected void ShowPoints(int points)
    {
        var template = points <= 9 ? PointsLabelSmall : points <= 19 ? PointsLabelMedium : PointsLabelLarge;
        if (template == null)
            return;
        var label = Node.Instantiate(template, PointsLayer ?? Node);
        label.SetActive(true);
        var text = label.GetComponent<Label>() ?? label.GetComponentInChildren<Label>();
        if (text != null)
            text.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        playSoundIfOn(soPunts);
    }

    public IEnumerator flipSound() => playSound(flipCard);

    public IEnumerator pointsSound() => playSound(soPunts);

    // With the sound off (or while catching up) no sequence is started at all: a flight or a score then costs none.
    private void playSoundIfOn(AudioClip? clip)
    {
        if (ComponentSo.isSound() && !Hurried)
            StartCoroutine(playSound(clip));
    }

    // Behind the sound switch: when it is off nothing plays and nothing waits; nor while catching up.
    private IEnumerator playSound(AudioClip? clip)
    {
        if (!ComponentSo.isSound() || Hurried)
            yield break;
        yield return new WaitForSeconds(0.1f);
        if (clip != null)
            audioSource?.PlayOneShot(clip);
    }
}
