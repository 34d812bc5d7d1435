namespace Baralla.Rules;

/// <summary>Where a match stands: which move the rules wait for.</summary>
public enum MatchPhase
{
    /// <summary>A draw is due: the deal's, or the two after a trick.</summary>
    Drawing,

    /// <summary>The leader is to lead (and may exchange first).</summary>
    Lead,

    /// <summary>The other side is to answer the lead.</summary>
    Answer,

    /// <summary>Both cards are down; the trick is to be collected.</summary>
    Complete,

    /// <summary>Every card has been won.</summary>
    Over,
}

/// <summary>A card drawn by <paramref name="Seat"/> into hand position <paramref name="Position"/>: from the
/// stock, or the turned card.</summary>
public readonly record struct DrawnCard(int Seat, int Position, Card Card, bool FromStock);

/// <summary><paramref name="Seat"/> gave the card at <paramref name="Position"/> and took the turned card.</summary>
public readonly record struct Exchanged(int Seat, int Position, Card Gave, Card Took);

/// <summary>A trick as its winner took it: <paramref name="First"/> led by <paramref name="Leader"/>.</summary>
public readonly record struct CollectedTrick(int Leader, Card First, Card Second, int Winner)
{
    public int Points => First.getValor() + Second.getValor();
}

public enum MatchEventKind
{
    /// <summary>A card played to a trick.</summary>
    Play,

    /// <summary>A 7 (or 2) of trumps given for the turned card.</summary>
    Exchange,

    /// <summary>The turned card drawn last, face up.</summary>
    TurnedTaken,

    /// <summary>A card drawn face down from the stock: only the seat that drew it sees which.</summary>
    Draw,
}

/// <summary>One thing that happened at the table: <paramref name="Seat"/> played <paramref name="Card"/> to trick
/// <paramref name="Trick"/>, led by <paramref name="Leader"/>; or gave it for the turned card
/// <paramref name="Took"/>; or drew the turned card; or drew it face down from the stock (a draw carries the
/// trick it follows, 0 for the deal, and the seat that leads next). All but the face-down card are seen by
/// both sides; <see cref="MatchState.ViewFor"/> shows each seat only its own.</summary>
public sealed record MatchEvent(MatchEventKind Kind, int Seat, Card Card, Card? Took, int Trick, int Leader)
{
    public static MatchEvent Play(int seat, Card card, int trick, int leader) => new(MatchEventKind.Play, seat, card, null, trick, leader);

    public static MatchEvent Exchange(int seat, Card gave, Card took, int trick, int leader) =>
        new(MatchEventKind.Exchange, seat, gave, took, trick, leader);

    public static MatchEvent TurnedTaken(int seat, Card card, int trick, int leader) =>
        new(MatchEventKind.TurnedTaken, seat, card, null, trick, leader);

    public static MatchEvent Drew(int seat, Card card, int trick, int leader) => new(MatchEventKind.Draw, seat, card, null, trick, leader);

    /// <summary>This event as <paramref name="seat"/> saw it.</summary>
    public TableEvent SeenBy(int seat) => Kind switch
    {
        MatchEventKind.Play => new TableEvent(TableEventKind.play, Seat, Card, Trick, Leader),
        MatchEventKind.Exchange => new TableEvent(TableEventKind.exchange, Seat, Card, Trick, Leader, Took),
        MatchEventKind.TurnedTaken => new TableEvent(TableEventKind.draw, Seat, Card, Trick, Leader),
        _ => new TableEvent(TableEventKind.draw, Seat, Seat == seat ? Card : null, Trick, Leader),
    };
}
