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

    public CardTable? table;
    public Random random = new();

    /// <summary>How the cards are chosen: at random, or as the normal or the expert CPU would.</summary>
    public BotBrain brain { get; set; } = BotBrain.random;

    /// <summary>The expert brain; made from <see cref="random"/> when first needed.</summary>
    public ExpertPlayer? expert;

    private int _exchangedInTrick = -1;

    /// <summary>How often a decision comes without any pause.</summary>
    public double zeroDelayChance = 0.2;

    /// <summary>How often an exchange is made by a drop, when one is possible.</summary>
    public double dropExchangeChance = 0.5;

    /// <summary>How often the 7 of trumps is tapped to exchange it, when that is possible.</summary>
    public double tapExchangeChance = 0.5;

    /// <summary>How often the help is bought, when it is offered; none by default, so that a seed plays the
    /// same matches as ever.</summary>
    public double helpChance;

    private readonly List<CardMono> _live = new(4);
    private bool _waiting;
    private double _delay;
    private double _actAt;

    /// <summary>Decisions made so far: plays, taps that exchanged and drops.</summary>
    public int decisions { get; private set; }

    protected override void OnCreate() => table ??= Node.GetComponent<CardTable>();

    // Due at once when its cards went live (to start a pause) or dead (to give the pause up), else when the
    // pause is over; a microsecond early is fine, as it only looks again.
    protected override double NextDueTime
    {
        get
        {
            var live = table != null && collectLive();
            if (_waiting)
                return live ? _actAt - 1e-6 : double.NegativeInfinity;
            return live ? double.NegativeInfinity : double.PositiveInfinity;
        }
    }

    // After the frame's timed sequences, so a trick that starts in a frame can be answered in that frame.
    protected override void LateUpdate()
    {
        if (table == null || !collectLive() || (brain != BotBrain.random && !seesTheWholeTrick))
        {
            _waiting = false;
            return;
        }
        if (!_waiting)
        {
            _waiting = true;
            _delay = random.NextDouble() < zeroDelayChance ? 0 : random.NextDouble() * MaxDelaySeconds;
            _actAt = double.NaN;
        }
        if (double.IsNaN(_actAt))
        {
            if (_delay > 0 && table.trickLeader == 2 && !table.leadIsDown)
                return;
            _actAt = Clock.Time + _delay * table.pace.waitScale;
        }
        if (Clock.Time + 1e-9 < _actAt)
            return;
        _waiting = false;
        act();
    }

    // A brain decides once the card it answers is down and an exchange under way has landed.
    private bool seesTheWholeTrick => (table!.trickLeader == 1 || table.leadIsDown) && !table.isExchanging;

    // Nothing to decide until every card of the hand has landed.
    private bool collectLive()
    {
        _live.Clear();
        foreach (var position in table!.maJugador1)
        {
            if (!CardTable.isClickable(position) || position.card.isEmpty)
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
        decisions++;
        if (helpChance > 0 && table is CanvasGame cpuTable && cpuTable.buttonShowCards is { IsActiveAndEnabled: true } && random.NextDouble() < helpChance)
        {
            cpuTable.ButtonClickShowCards();
            if (!collectLive())
                return;
        }
        if (brain == BotBrain.normal)
            actNormal();
        else if (brain == BotBrain.expert)
            actExpert();
        else
            actAtRandom();
    }

    // The normal CPU's rules from the player's seat: the 7 of trumps is given whenever the rule allows.
    private void actNormal()
    {
        var leads = table!.trickLeader == 1;
        if (leads && table.exchangeAllowed() && _live.Find(p => table.isSevenOfTrumps(p.card)) is { } seven)
        {
            giveSeven(seven);
            return;
        }
        tap(CardTable.normalChoice(table.maJugador1, table.trumpSuit, leads ? null : table.carta1Tirada));
    }

    // The expert from the player's seat; a 7 is given by a tap, a 2 by a drop on the turned card.
    private void actExpert()
    {
        var leads = table!.trickLeader == 1;
        expert ??= new ExpertPlayer(new Random(random.Next()));
        var view = table.viewFor(1, mayExchange: leads && _exchangedInTrick != table.trickNumber);
        var move = expert.choose(view);
        if (move.exchange is { } given && _live.Find(p => p.card.Equals(given)) is { } position)
        {
            _exchangedInTrick = table.trickNumber;
            if (given.numero == 7)
                giveSeven(position);
            else
                table.dropZoneTrunfo?.dropCard(position.Node);
            return;
        }
        if (_live.Find(p => p.card.Equals(move.card)) is { } chosen)
            tap(chosen);
    }

    private static void tap(CardMono position) => position.GetComponent<Button>()!.Click();

    // A tap on the 7 of trumps gives it for the turned card against the CPU; online only a drop does.
    private void giveSeven(CardMono seven)
    {
        if (table!.exchangesByTap)
            tap(seven);
        else
            table.dropZoneTrunfo?.dropCard(seven.Node);
    }

    private void actAtRandom()
    {
        var leads = table!.trickLeader == 1;
        if (leads && table.dropZoneTrunfo is { IsActiveAndEnabled: true } zone && random.NextDouble() < dropExchangeChance)
        {
            foreach (var position in _live)
            {
                if (table.mayExchange(position.card))
                {
                    zone.dropCard(position.Node);
                    return;
                }
            }
        }
        if (leads && table.exchangeAllowed() && random.NextDouble() < tapExchangeChance)
        {
            foreach (var position in _live)
            {
                if (table.isSevenOfTrumps(position.card))
                {
                    giveSeven(position);
                    return;
                }
            }
        }
        _live[random.Next(_live.Count)].GetComponent<Button>()!.Click();
    }

}
