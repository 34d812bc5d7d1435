using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// The paid look at the CPU's hand: the card turns face up, stays so for <see cref="SECONDS_WAIT"/> and
/// turns back by itself, ending at the rotation it had. A start while a reveal runs is ignored.
/// </summary>
public sealed class FlipCardShow : Component
{
    public enum State
    {
        BeforeMove = 0,
        Go = 1,
        Waiting = 2,
        Back = 3,
    }

    public const float SECONDS_WAIT = 1.75f;
    public const float speedRotation = 400f;

    public Sprite? back;

    public Sprite? front;

    public State state = State.BeforeMove;

    public float timeStartWaiting;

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
        var image = Node.GetComponent<Image>();
        if (image == null)
            return;
        var step = speedRotation * Clock.DeltaTime;
        switch (state)
        {
            case State.Go:
                if (image.Sprite != back)
                {
                    TurnTo(migRotation, step);
                    if (Node.LocalRotation == migRotation)
                        image.Sprite = back;
                    break;
                }
                TurnTo(finalRotation, step);
                if (Node.LocalRotation != finalRotation)
                    break;
                timeStartWaiting = (float)Clock.FixedTime;
                state = State.Waiting;
                goto case State.Waiting;

            case State.Waiting:
                if (Clock.FixedTime - timeStartWaiting <= SECONDS_WAIT)
                    break;
                state = State.Back;
                goto case State.Back;

            case State.Back:
                if (image.Sprite != front)
                {
                    TurnTo(migRotation, step);
                    if (Node.LocalRotation == migRotation)
                        image.Sprite = front;
                    break;
                }
                TurnTo(finalRotation, step);
                if (Node.LocalRotation == finalRotation)
                    state = State.BeforeMove;
                break;
        }
    }

    private void TurnTo(Quaternion target, float step) => Node.LocalRotation = Rotations.RotateTowards(Node.LocalRotation, target, step);
}
