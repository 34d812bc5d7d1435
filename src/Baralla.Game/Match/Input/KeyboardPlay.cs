using System.Numerics;
using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// The table from the keyboard. Left and Right (or 1 to 4, counting the cards shown) choose a card of the hand, which rises a little
/// and stays up whatever the mouse does; Enter or Space plays it as a tap would (a 7 of trumps that may be
/// exchanged is exchanged). E exchanges the 7 of trumps, or the 2 on a turned 7, when the rule allows it;
/// H buys the look at the CPU's hand; T asks for the hint, when it is on; L shows the last trick until L
/// again; R reads the hand aloud. Enter
/// belongs to a button that Tab has put in focus. Nothing acts through a dialog over the table. The choice
/// stays with its place in the hand, so after a play the card drawn there is the one chosen.
/// </summary>
public sealed class KeyboardPlay : Component
{
    /// <summary>How far the chosen card rises, in design pixels.</summary>
    public const float Lift = 28;

    /// <summary>Design pixels a second at which a card rises and settles.</summary>
    public const float LiftSpeed = 320;

    public CardTable? Table;

    private readonly List<CardMono> _order = new(4);
    private CardMono? _chosen;
    private Node? _hand;

    /// <summary>The chosen card's hand position, if any.</summary>
    public CardMono? Chosen => _chosen;

    protected override void OnCreate() => Table ??= Node.GetComponent<CardTable>();

    // Keys come with a frame of their own; only a chosen card, or one still rising or sinking, needs every frame.
    protected override double NextDueTime
    {
        get
        {
            if (Table == null)
                return double.PositiveInfinity;
            if (_chosen != null)
                return double.NegativeInfinity;
            var rest = Draggable.RestPosition;
            foreach (var position in Table.maJugador1)
            {
                var at = position.Node.LocalPosition;
                if (at.X == rest.X && at.Z == rest.Z && at.Y > rest.Y && at.Y <= rest.Y + Lift)
                    return double.NegativeInfinity;
            }
            return double.PositiveInfinity;
        }
    }

    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (Table == null || keyboard.PressedThisFrame.Count == 0 || keyboard.TextFocus != null)
            return;
        _hand ??= Table.Node.Find("MaJugador1") ?? Table.Node;
        if (!FocusNavigation.IsUncovered(_hand))
            return;
        if (keyboard.WentDown(Key.Right))
            step(+1);
        else if (keyboard.WentDown(Key.Left))
            step(-1);
        for (var k = 0; k < 4; k++)
            if (keyboard.WentDown(Key.D1 + k))
                chooseSlot(k);
        if (keyboard.WentDown(Key.Space) || (keyboard.Focused == null && keyboard.WentDown(Key.Enter)))
        {
            keyboard.Consume(Key.Enter);
            playChosen();
        }
        if (keyboard.WentDown(Key.E))
            exchange();
        if (keyboard.WentDown(Key.H) && Table.buttonShowCards is { } help && FocusNavigation.IsUncovered(help.Node))
            help.Click();
        if (keyboard.WentDown(Key.T))
            Node.GetComponent<MoveHint>()?.Request();
        if (keyboard.WentDown(Key.L))
            Table.LastTrickView?.Toggle();
        if (keyboard.WentDown(Key.R))
            Table.Narrator?.hand(visibleHand().Select(p => p.card));
    }

    protected override void LateUpdate()
    {
        if (Table == null)
            return;
        // The choice stays with its place while the card there is played and the next one drawn.
        if (_chosen is { IsAlive: false })
            _chosen = null;
        // Nothing chosen and nothing rising or sinking: there is nothing to move.
        if (double.IsPositiveInfinity(NextDueTime))
            return;
        var liftStep = LiftSpeed * Clock.DeltaTime;
        foreach (var position in Table.maJugador1)
            settle(position, position == _chosen && inHand(position) ? Lift : 0, liftStep);
    }

    /// <summary>Chooses <paramref name="position"/>, if it holds a card on show.</summary>
    public void Choose(CardMono? position)
    {
        if (position == null || !inHand(position) || position == _chosen)
            return;
        _chosen = position;
        // The hand has the keyboard now: Enter plays the card rather than a button Tab left in focus.
        Runtime.Keyboard.Focused = null;
        Table?.Narrator?.card(position.card);
    }

    private void step(int direction)
    {
        var hand = visibleHand();
        if (hand.Count == 0)
            return;
        var at = _chosen == null ? -1 : hand.IndexOf(_chosen);
        var next = at < 0 ? (direction > 0 ? 0 : hand.Count - 1) : (at + direction + hand.Count) % hand.Count;
        Choose(hand[next]);
    }

    // The k-th card shown from the left: in the last tricks the places played empty are not counted, as the
    // player sees no card there.
    private void chooseSlot(int k)
    {
        var hand = visibleHand();
        if (k < hand.Count)
            Choose(hand[k]);
    }

    private void playChosen()
    {
        if (_chosen == null || !inHand(_chosen))
        {
            step(+1);
            return;
        }
        if (CardTable.IsClickable(_chosen) && _chosen.GetComponent<Button>() is { } button)
            button.Click();
    }

    private void exchange()
    {
        foreach (var position in visibleHand())
        {
            if (CardTable.IsClickable(position) && Table!.ExchangeByKey(position))
                return;
        }
    }

    // The cards shown, in their places' order from the left.
    private List<CardMono> visibleHand()
    {
        _order.Clear();
        for (var i = 0; i < Table!.nCartesJugador && i < Table.maJugador1.Count; i++)
        {
            var position = Table.maJugador1[i];
            if (inHand(position))
                _order.Add(position);
        }
        _order.Sort((a, b) => a.Node.Parent!.Position.X.CompareTo(b.Node.Parent!.Position.X));
        return [.. _order];
    }

    // A card being dragged has left its place; one between places has none yet.
    private static bool inSlot(CardMono position) =>
        position.IsAlive && position.GetComponent<Draggable>() is not { isDrag: true } && position.Node.Parent?.GetComponent<DropZoneJugador>() != null;

    private static bool inHand(CardMono position) => inSlot(position) && position.Node.ActiveInHierarchy && !position.card.IsEmpty;

    // Rises or settles only a card at rest on the line above its place, so drags and slides keep theirs.
    private static void settle(CardMono position, float height, float step)
    {
        var node = position.Node;
        if (!inSlot(position) || node.GetComponent<SlideToRest>() is { IsSliding: true })
            return;
        var rest = Draggable.RestPosition;
        var at = node.LocalPosition;
        if (at.X != rest.X || at.Z != rest.Z || at.Y < rest.Y || at.Y > rest.Y + Lift)
            return;
        var target = node.ActiveInHierarchy ? rest.Y + height : rest.Y;
        var y = node.ActiveInHierarchy ? MoveTowards(at.Y, target, step) : target;
        if (y != at.Y)
            node.LocalPosition = new Vector3(rest.X, y, rest.Z);
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
