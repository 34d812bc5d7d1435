using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>A one-way flip added to a piece when needed: turn, show <see cref="back"/>, turn back, then the
/// component removes itself. Until it is started it does nothing.</summary>
public sealed class FlipCardSimple : Component
{
    public enum State
    {
        BeforeMove = 0,
        Go = 1,
    }

    public const float speedRotation = 400f;

    public Sprite? back;

    /// <summary>Kept with the effect; the flip never shows it.</summary>
    public Sprite? front;

    public State state = State.BeforeMove;

    public Quaternion finalRotation;

    public Quaternion migRotation;

    public CardMono? cartaGirar;

    public void StartMoving(Sprite? frontSprite, Sprite? backSprite)
    {
        if (state != State.BeforeMove)
            return;
        front = frontSprite;
        back = backSprite;
        finalRotation = Node.LocalRotation;
        migRotation = finalRotation * Rotations.AboutVertical(90);
        cartaGirar = Node.GetComponent<CardMono>();
        state = State.Go;
    }

    protected override void FixedUpdate()
    {
        if (state != State.Go)
            return;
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
        if (Node.LocalRotation == finalRotation)
        {
            state = State.BeforeMove;
            Destroy();
        }
    }
}
