using Baralla.Engine;

namespace Baralla.Match;

/// <summary>A one-way flip added to a piece when needed: turn, show <see cref="TimedFlip.back"/>, turn back,
/// then the component removes itself. Until it is started it does nothing.</summary>
public sealed class FlipCardSimple : TimedFlip
{
    public enum State
    {
        BeforeMove = 0,
        Go = 1,
    }

    public State state = State.BeforeMove;

    public void StartMoving(Sprite? frontSprite, Sprite? backSprite)
    {
        if (state != State.BeforeMove)
            return;
        Prepare(frontSprite, backSprite);
        state = State.Go;
    }

    // It only turns the card; removing itself at the end lets the frames see it.
    protected override double NextDueTime => state == State.Go ? Quietly : double.PositiveInfinity;

    protected override void FixedUpdate()
    {
        if (state != State.Go || !TurnTo(back))
            return;
        state = State.BeforeMove;
        Destroy();
    }
}
