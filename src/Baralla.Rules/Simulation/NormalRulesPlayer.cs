using Baralla.Engine;
using Baralla.Match;

namespace Baralla.Rules;

/// <summary>
/// The normal CPU as a side of a match played by the rules alone: the very <see cref="CPUPensa"/> rules on
/// hand pieces that hold the view's cards in their table order, and the table's exchange of the 7 (given
/// whenever the rule allows; at the CPU's seat the card then comes from the other positions).
/// </summary>
public sealed class NormalRulesPlayer : IRulesPlayer
{
    private readonly List<CardMono> _positions = [];
    private readonly CardMono _led;

    public NormalRulesPlayer()
    {
        var table = new Node("Table");
        for (var i = 0; i < 4; i++)
            _positions.Add(piece(table, "Position" + i));
        _led = piece(table, "Led");
    }

    public ExpertMove decide(PlayerView view)
    {
        Card? exchange = null;
        if (view.mayExchange && Puntuacio.comparacioCartes(view.turned) > 7)
            exchange = view.hand.FirstOrDefault(c => c.numero == 7 && c.pal == view.trumpSuit);
        if (exchange != null && view.seat == 1)
            return new ExpertMove(exchange, exchange);

        var live = 0;
        for (var i = 0; i < _positions.Count; i++)
        {
            var holds = i < view.hand.Count && !view.hand[i].Equals(exchange);
            _positions[i].setCard(i < view.hand.Count ? view.hand[i] : new Card());
            _positions[i].setActive(holds);
            if (holds)
                live++;
        }
        if (live == 0)
            throw new InvalidOperationException("The normal CPU was asked to play without a card.");
        if (view.led != null)
            _led.setCard(view.led);
        var chosen = CPUPensa.triarQuinaCartaTirar(_positions, view.trumpSuit, view.led == null ? null : _led, false);
        return new ExpertMove(chosen.card, exchange);
    }

    private static CardMono piece(Node table, string name)
    {
        var node = table.Add(new Node(name));
        node.AddComponent<Image>();
        return node.AddComponent<CardMono>();
    }
}
