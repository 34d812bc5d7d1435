namespace Baralla.Rules;

/// <summary>
/// Everything that happened at a table in order, and what each side saw of it: every play and exchange,
/// its own draws, and of the other side's draws only the face-up one (the turned card). Both the table
/// and the rules-only match keep one and hand each side <see cref="seenBy"/> in its view.
/// </summary>
public sealed class TableHistory
{
    private readonly List<TableEvent> _events = [];
    private readonly List<bool> _faceUp = [];

    public int count => _events.Count;

    public void drew(int seat, Card card, bool faceUp, int trick, int leader) =>
        add(new TableEvent(TableEventKind.draw, seat, card, trick, leader), faceUp);

    public void exchanged(int seat, Card given, Card taken, int trick, int leader) =>
        add(new TableEvent(TableEventKind.exchange, seat, given, trick, leader, taken), faceUp: true);

    public void played(int seat, Card card, int trick, int leader) =>
        add(new TableEvent(TableEventKind.play, seat, card, trick, leader), faceUp: true);

    /// <summary>The events as <paramref name="seat"/> saw them: the other side's face-down draws without their card.</summary>
    public TableEvent[] seenBy(int seat)
    {
        var seen = new TableEvent[_events.Count];
        for (var i = 0; i < seen.Length; i++)
        {
            var e = _events[i];
            seen[i] = e.seat == seat || _faceUp[i] ? e : e with { card = null };
        }
        return seen;
    }

    public void clear()
    {
        _events.Clear();
        _faceUp.Clear();
    }

    private void add(TableEvent e, bool faceUp)
    {
        _events.Add(e);
        _faceUp.Add(faceUp);
    }
}
