using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// The turn that ends a flight: a quarter turn about the vertical axis to see the card edge-on, the image
/// swapped to <see cref="back"/>, a quarter turn back, then the destination shows that image and the flying
/// piece goes. Disabled on the card template until a flight with an image to show arrives.
/// </summary>
public sealed class FlipCard : Component
{
    public const float speedRotation = CardTurn.DegreesPerSecond;

    public Sprite? back;

    public Node? cartaSota;

    public Quaternion finalRotation;

    public Quaternion migRotation;

    public CardMono? cartaGirar;

    /// <summary>How many times faster than the usual turn (the table's pace).</summary>
    public float Rate = 1f;

    private bool _prepared;

    protected override void OnEnable()
    {
        if (_prepared)
            return;
        _prepared = true;
        cartaGirar = Node.GetComponent<CardMono>();
        finalRotation = Node.LocalRotation;
        migRotation = CardTurn.EdgeOn(finalRotation);
    }

    // It only turns itself until the end, which shows the destination and destroys the piece.
    protected override double NextDueTime => Quietly;

    protected override void FixedUpdate()
    {
        var image = Node.GetComponent<Image>();
        if (image == null || !CardTurn.Step(Node, image, back, migRotation, finalRotation, Clock.DeltaTime * Rate))
            return;
        if (cartaSota is { IsDestroyed: false } under)
        {
            under.SetActive(true);
            var underImage = under.GetComponent<Image>();
            if (underImage != null)
                underImage.Sprite = back;
        }
        Enabled = false;
        Node.Destroy();
    }
}
