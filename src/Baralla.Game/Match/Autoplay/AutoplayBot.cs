using Baralla.Engine;

namespace Baralla.Match;

/// <summary>
/// Plays the player's side of a table through the same actions a person uses: a tap on a card (a tap on
/// the 7 of trumps exchanges it when the rule allows) and, now and then, a drop of the 7 (or of the 2 on a
/// turned 7) on the turned card. Each decision comes after a random pause of up to 1.5 s, sometimes none at
/// all, so the first frame of a trick gets played too.
/// </summary>
public sealed class AutoplayBot : Component
{
    public const double MaxDelaySeconds = 1.5;

    public CanvasGame? table;
    public Random random = new();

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
    private double _actAt;

    /// <summary>Decisions made so far: plays, taps that exchanged and drops.</summary>
    public int decisions { get; private set; }

    protected override void OnCreate() => table ??= Node.GetComponent<CanvasGame>();

    // After the frame's timed sequences, so a trick that starts in a frame can be answered in that frame.
    protected override void LateUpdate()
    {
        if (table == null || !collectLive())
        {
            _waiting = false;
            return;
        }
        if (!_waiting)
        {
            _waiting = true;
            var delay = random.NextDouble() < zeroDelayChance ? 0 : random.NextDouble() * MaxDelaySeconds;
            _actAt = Clock.Time + delay;
        }
        if (Clock.Time + 1e-9 < _actAt)
            return;
        _waiting = false;
        act();
    }

    private bool collectLive()
    {
        _live.Clear();
        foreach (var position in table!.maJugador1)
            if (position.Node.ActiveInHierarchy && CanvasGame.isClickable(position) && !position.card.isEmpty)
                _live.Add(position);
        return _live.Count > 0;
    }

    private void act()
    {
        decisions++;
        if (helpChance > 0 && table!.buttonShowCards is { IsActiveAndEnabled: true } && random.NextDouble() < helpChance)
        {
            table.ButtonClickShowCards();
            if (!collectLive())
                return;
        }
        var leads = table!.comencaRondaJugador == 1;
        if (leads && table.dropZoneTrunfo is { IsActiveAndEnabled: true } zone && random.NextDouble() < dropExchangeChance)
        {
            foreach (var position in _live)
            {
                if (DropZoneTrunfo.exchanges(position.card, table.cartaTrumfo!.card, table.stockHasCards))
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
                    position.GetComponent<Button>()!.Click();
                    return;
                }
            }
        }
        _live[random.Next(_live.Count)].GetComponent<Button>()!.Click();
    }

}
