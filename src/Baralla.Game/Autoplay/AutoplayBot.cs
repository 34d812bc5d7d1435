using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Autoplay;

/// <summary>
/// Plays the player's side of a table, against the CPU or online, through the same actions a person uses: a
/// tap on a card (against the CPU a tap on the 7 of trumps exchanges it when the rule allows; online the 7
/// is always given by a drop) and, now and then, a drop of the 7 (or of the 2 on a turned 7) on the turned card. Each decision comes after a random pause of up to 1.5 s, sometimes none at
/// all, so the first frame of a trick gets played too. A pause runs at the table's pace and, when the CPU
/// leads, from the moment its card is down, and no decision is taken while a card is still flying into
/// the hand: what the bot does never hangs on how fast the cards move. With a level's brain it chooses as that
/// CPU level would in the player's seat, once it has seen the card it answers and any exchange has landed.
/// </summary>
public sealed class AutoplayBot : Component, IPlayerBot
{
    public const double MaxDelaySeconds = 1.5;

    public CardTable? Table;
    public Random Random = new();

    /// <summary>How the cards are chosen: at random, or as the normal or the expert CPU would.</summary>
    public BotBrain Brain { get; set; } = BotBrain.random;

    /// <summary>The expert brain; made from <see cref="Random"/> when first needed.</summary>
    public ExpertPlayer? Expert;

    private int _exchangedInTrick = -1;

    /// <summary>How often a decision comes without any pause.</summary>
    public double ZeroDelayChance = 0.2;

    /// <summary>How often an exchange is made by a drop, when one is possible.</summary>
    public double DropExchangeChance = 0.5;

    /// <summary>How often the 7 of trumps is tapped to exchange it, when that is possible.</summary>
    public double TapExchangeChance = 0.5;

    /// <summary>How often the help is bought, when it is offered; none by default, so that a seed plays the
    /// same matches as ever.</summary>
    public double HelpChance;

    private readonly List<CardMono> _live = new(4);
    private bool _waiting;
    private double _delay;
    private double _actAt;

    /// <summary>Decisions made so far: plays, taps that exchanged and drops.</summary>
    public int Decisions { get; private set; }

    protected override void OnCreate() => Table ??= Node.GetComponent<CardTable>();

    // Due at once when its cards went live (to start a pause) or dead (to give the pause up), else when the
    // pause is over; a microsecond early is fine, as it only looks again.
    protected override double NextDueTime
    {
        get
        {
            var live = Table != null && collectLive();
            if (_waiting)
                return live ? _actAt - 1e-6 : double.NegativeInfinity;
            return live ? double.NegativeInfinity : double.PositiveInfinity;
        }
    }

    // After the frame's timed sequences, so a trick that starts in a frame can be answered in that frame.
    protected override void LateUpdate()
    {
        if (Table == null || !collectLive() || (Brain != BotBrain.random && !seesTheWholeTrick))
        {
            _waiting = false;
            return;
        }
        if (!_waiting)
        {
            _waiting = true;
            _delay = Random.NextDouble() < ZeroDelayChance ? 0 : Random.NextDouble() * MaxDelaySeconds;
            _actAt = double.NaN;
        }
        if (double.IsNaN(_actAt))
        {
            if (_delay > 0 && Table.TrickLeader == 2 && !Table.LeadIsDown)
                return;
            _actAt = Clock.Time + _delay * Table.Pace.WaitScale;
        }
        if (Clock.Time + 1e-9 < _actAt)
            return;
        _waiting = false;
        act();
    }

    // A brain decides once the card it answers is down and an exchange under way has landed.
    private bool seesTheWholeTrick => (Table!.TrickLeader == 1 || Table.LeadIsDown) && !Table.IsExchanging;

    // Nothing to decide until every card of the hand has landed.
    private bool collectLive()
    {
        _live.Clear();
        foreach (var position in Table!.maJugador1)
        {
            if (!CardTable.IsClickable(position) || position.card.IsEmpty)
                continue;
            if (!position.Node.ActiveInHierarchy)
            {
                _live.Clear();
                return false;
            }
            _live.Add(position);
        }
        return _live.Count > 0;
    }

    private void act()
    {
        Decisions++;
        if (HelpChance > 0 && Table is CanvasGame cpuTable && cpuTable.buttonShowCards is { IsActiveAndEnabled: true } && Random.NextDouble() < HelpChance)
        {
            cpuTable.ButtonClickShowCards();
            if (!collectLive())
                return;
        }
        if (Brain == BotBrain.normal)
            actNormal();
        else if (Brain == BotBrain.expert)
            actExpert();
        else
            actAtRandom();
    }

    // The normal CPU's rules from the player's seat: the 7 of trumps is given whenever the rule allows.
    private void actNormal()
    {
        var leads = Table!.TrickLeader == 1;
        if (leads && Table.ExchangeAllowed() && _live.Find(p => Table.IsSevenOfTrumps(p.card)) is { } seven)
        {
            giveSeven(seven);
            return;
        }
        tap(CardTable.NormalChoice(Table.maJugador1, Table.TrumpSuit, leads ? null : Table.carta1Tirada));
    }

    // The expert from the player's seat; a 7 is given by a tap, a 2 by a drop on the turned card.
    private void actExpert()
    {
        var leads = Table!.TrickLeader == 1;
        Expert ??= new ExpertPlayer(new Random(Random.Next()));
        var view = Table.ViewFor(1, mayExchange: leads && _exchangedInTrick != Table.TrickNumber);
        var move = Expert.Choose(view);
        if (move.Exchange is { } given && _live.Find(p => p.card.Equals(given)) is { } position)
        {
            _exchangedInTrick = Table.TrickNumber;
            if (given.numero == 7)
                giveSeven(position);
            else
                Table.DropZoneTrunfo?.DropCard(position.Node);
            return;
        }
        if (_live.Find(p => p.card.Equals(move.card)) is { } chosen)
            tap(chosen);
    }

    private static void tap(CardMono position) => position.GetComponent<Button>()!.Click();

    // A tap on the 7 of trumps gives it for the turned card against the CPU; online only a drop does.
    private void giveSeven(CardMono seven)
    {
        if (Table!.ExchangesByTap)
            tap(seven);
        else
            Table.DropZoneTrunfo?.DropCard(seven.Node);
    }

    private void actAtRandom()
    {
        var leads = Table!.TrickLeader == 1;
        if (leads && Table.DropZoneTrunfo is { IsActiveAndEnabled: true } zone && Random.NextDouble() < DropExchangeChance)
        {
            foreach (var position in _live)
            {
                if (Table.MayExchange(position.card))
                {
                    zone.DropCard(position.Node);
                    return;
                }
            }
        }
        if (leads && Table.ExchangeAllowed() && Random.NextDouble() < TapExchangeChance)
        {
            foreach (var position in _live)
            {
                if (Table.IsSevenOfTrumps(position.card))
                {
                    giveSeven(position);
                    return;
                }
            }
        }
        _live[Random.Next(_live.Count)].GetComponent<Button>()!.Click();
    }

}
