using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// The paid look at the CPU's hand: the card turns face up, stays so for <see cref="SECONDS_WAIT"/> and
/// turns back by itself, ending at the rotation it had. A start while a reveal runs is ignored.
/// </summary>
public sealed class FlipCardShow : TimedFlip
{
    public enum State
    {
        BeforeMove = 0,
        Go = 1,
        Waiting = 2,
        Back = 3,
    }

    public const float SECONDS_WAIT = 1.75f;

    public State state = State.BeforeMove;

    public float timeStartWaiting;

    public void StartMoving(Sprite? frontSprite, Sprite? backSprite)
    {
        if (state != State.BeforeMove)
            return;
        Prepare(frontSprite, backSprite);
        state = State.Go;
    }

    // The reveal only turns the card and waits; nothing else looks at it meanwhile.
    protected override double NextDueTime => state == State.BeforeMove ? double.PositiveInfinity : Quietly;

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case State.Go:
                if (!TurnTo(back))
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
                if (TurnTo(front))
                    state = State.BeforeMove;
                break;
        }
    }
}
