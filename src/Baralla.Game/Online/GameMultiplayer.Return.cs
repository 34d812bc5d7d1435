using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Rules;
using Baralla.Settings;

namespace Baralla.Online;

// A table opened by "Return to your match" after the game was started again: it remembers nothing of the
// match, so it takes every call of the room from the first, its own as well as the other device's, and plays
// them through with no waits and no flights, silently, until it has caught up; then the running turn starts
// over (the other table does the same on seeing this player back) and the match goes on as it was.
public sealed partial class GameMultiplayer
{
    private static readonly RuntimeLocal<bool> ReturnNext = new(() => false);

    /// <summary>The next online table rebuilds the match from the room's calls instead of dealing; used once.</summary>
    public static bool NextReturn
    {
        get => ReturnNext.Value;
        set => ReturnNext.Value = value;
    }

    private bool _returning;
    private AnimationPace _paceAfterReturn;
    private MatchNarrator? _narratorAfterReturn;

    /// <summary>True while the table is still playing the room's calls through after a return.</summary>
    public bool Returning => _returning;

    /// <summary>This table continues a match it returned to.</summary>
    public bool Returned { get; private set; }

    private void beginReturn()
    {
        NextReturn = false;
        _returning = Returned = true;
        Hurried = true;
        _paceAfterReturn = Pace;
        Pace = new AnimationPace(AnimationSpeed.Instant);
        _narratorAfterReturn = Narrator;
        Narrator = null;
    }

    /// <summary>Once a frame while returning: done once every call asked for is here and played through, and
    /// the match stands at a turn.</summary>
    private void updateReturn()
    {
        if (!_returning)
            return;
        var stopped = _phase is Phase.Over or Phase.Stopped;
        if (!stopped && (Client is MatchClient { CatchingUp: true } || _waiting.Count > 0 || _showingExchange
            || _phase is not (Phase.LocalLead or Phase.LocalAnswer or Phase.OpponentLead or Phase.OpponentAnswer)))
            return;
        _returning = false;
        Hurried = false;
        Pace = _paceAfterReturn;
        Narrator = _narratorAfterReturn;
        Logs.info($"Back in the match at trick {_trick}, {(_phase is Phase.LocalLead or Phase.LocalAnswer ? "this player's" : "the opponent's")} turn.");
        if (stopped)
            return;
        if (_phase is Phase.LocalLead or Phase.LocalAnswer)
        {
            if (_phase == Phase.LocalLead && DropZoneTrunfo != null)
                DropZoneTrunfo.Enabled = true;
            habilitarCartes();
        }
        // The running turn starts over from now, here and, through the room, on the other table.
        actualitzarTemps(_phase is Phase.LocalLead or Phase.LocalAnswer);
    }

    /// <summary>This device's own deck, from the room's calls: the starter it sent is its own.</summary>
    private void returnedDeck(int jugadorComencaSent, Card[] cartes)
    {
        if (!Deck.IsWholeDeck(cartes, nCartesPal))
        {
            outOfStep("the deck this device sent is not the whole deck");
            return;
        }
        jugadorComenca = jugadorComencaSent == 1 ? 1 : 2;
        cartesBaralla = [.. cartes];
        startDeal();
    }

    /// <summary>This device's own exchange of the 7, from the room's calls: the two cards change places.</summary>
    private void replayOwnExchange(int pos)
    {
        var piece = maJugador1[pos];
        var exchanged = State!.Exchange(1, pos);
        piece.card = exchanged.Took;
        piece.setImage(getSprite(piece));
        cartaTrumfo!.card = exchanged.Gave;
        cartaTrumfo.setImage(getSprite(cartaTrumfo));
        Observer?.CardsExchanged(1, exchanged.Gave, exchanged.Took);
    }
}
