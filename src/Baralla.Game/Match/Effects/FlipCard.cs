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

    // With no window watching, the card sleeps from its first step to its last: where the turn stood then
    // and the step it was at.
    private bool _planned;
    private Quaternion _planFrom;
    private bool _planShowsBack;
    private long _planStep;
    private float _planDelta;

    // It only turns itself until the end, which shows the destination and destroys the piece.
    protected override double NextDueTime => Quietly;

    protected override void OnDisable()
    {
        // Switched off mid-turn: it stops where its steps had turned it.
        if (_planned && !Node.IsDestroyed && Node.GetComponent<Image>() is { } image)
        {
            var rotation = _planFrom;
            var showsBack = _planShowsBack;
            CardTurn.StepsToRest(ref rotation, ref showsBack, migRotation, finalRotation, _planDelta, Clock.FixedStepCount - _planStep);
            Node.LocalRotation = rotation;
            if (showsBack)
                image.Sprite = back;
        }
        _planned = false;
    }

    protected override void FixedUpdate()
    {
        var image = Node.GetComponent<Image>();
        if (image == null)
            return;
        var delta = Clock.DeltaTime * Rate;
        if (_planned)
        {
            _planned = false;
            Node.LocalRotation = finalRotation;
            image.Sprite = back;
            Finish();
            return;
        }
        if (!CardTurn.Step(Node, image, back, migRotation, finalRotation, delta))
        {
            if (!Watched)
                Plan(image, delta);
            return;
        }
        Finish();
    }

    // Works out the step at which the card comes to rest, and sleeps until then: in closed form, or by the
    // steps' own arithmetic where the closed form could be a step out.
    private void Plan(Image image, float delta)
    {
        _planFrom = Node.LocalRotation;
        _planShowsBack = image.Sprite == back;
        _planStep = Clock.FixedStepCount;
        _planDelta = delta;
        var steps = CardTurn.StepsToRest(_planFrom, _planShowsBack, migRotation, finalRotation, delta);
        if (steps < 0)
        {
            var rotation = _planFrom;
            var showsBack = _planShowsBack;
            steps = CardTurn.StepsToRest(ref rotation, ref showsBack, migRotation, finalRotation, delta, long.MaxValue);
        }
        _planned = true;
        SleepFixedSteps(steps);
    }

    private void Finish()
    {
        if (cartaSota is { IsDestroyed: false } under)
        {
            under.SetActive(true);
            var underImage = under.GetComponent<Image>();
            if (underImage != null)
                underImage.Sprite = back;
        }
        Enabled = false;
        if (cartaGirar != null)
            cartaGirar.EndFlight();
        else
            Node.Destroy();
    }
}
