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
    public const float speedRotation = 400f;

    public Sprite? back;

    public Node? cartaSota;

    public Quaternion finalRotation;

    public Quaternion migRotation;

    public CardMono? cartaGirar;

    private bool _prepared;

    protected override void OnEnable()
    {
        if (_prepared)
            return;
        _prepared = true;
        cartaGirar = Node.GetComponent<CardMono>();
        finalRotation = Node.LocalRotation;
        migRotation = finalRotation * Rotations.AboutVertical(90);
    }

    protected override void FixedUpdate()
    {
        var image = Node.GetComponent<Image>();
        if (image == null)
            return;
        var step = speedRotation * Clock.DeltaTime;
        if (image.Sprite != back)
        {
            Node.LocalRotation = Rotations.RotateTowards(Node.LocalRotation, migRotation, step);
            if (Node.LocalRotation == migRotation)
                image.Sprite = back;
            return;
        }
        Node.LocalRotation = Rotations.RotateTowards(Node.LocalRotation, finalRotation, step);
        if (Node.LocalRotation != finalRotation)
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
