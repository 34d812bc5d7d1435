namespace Baralla.Rules;

public enum TableEventKind
{
    /// <summary>A side took a card: from the stock, or the turned card at the last draw.</summary>
    draw,

    /// <summary>A side gave its 7 (or 2) of trumps for the turned card.</summary>
    exchange,

    /// <summary>A side played a card to the trick.</summary>
    play,
}

/// <summary>
/// One thing that happened at the table, as one side saw it. <see cref="card"/> is the card drawn, given or
/// played; it is null for a card the other side drew face down from the stock. <see cref="Taken"/> is the
/// turned card an exchange took. <see cref="trick"/> counts from 1 (the deal's draws are trick 0; the draws
/// after a trick carry its number) and <see cref="Leader"/> is the seat that leads that trick (for a draw,
/// the one that leads next).
/// </summary>
public readonly record struct TableEvent(TableEventKind Kind, int Seat, Card? card, int trick, int Leader, Card? Taken = null);
