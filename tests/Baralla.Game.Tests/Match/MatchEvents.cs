/*
 * Records what the table reports through IMatchObserver, so that tests can ask afterwards what
 * happened and in which order. Each callback appends one Event to All, stamped by the clock passed
 * in, and Of picks out one kind. The start and the end of the match also fill the properties that
 * tests read directly.
 */
using Baralla.Match;
using Baralla.Rules;

namespace Baralla.Game.Tests.Match;

/// <summary>Keeps every event of a match, with the game time it happened at.</summary>
internal sealed class MatchEvents(Func<double> now) : IMatchObserver
{
    /// <summary>
    /// The meaning of some fields depends on Kind. Flag is "from the stock" for a draw and "led the
    /// trick" for a play; Card and Other are given and taken in an exchange, first and second in a
    /// trick, where Player is the leader.
    /// </summary>
    public sealed record Event(string Kind, double Time, int Player, Card? Card, bool Flag = false, Card? Other = null, int Winner = 0, int Points = 0, List<(Card Card, bool Live)>? Hand = null);

    public List<Event> All { get; } = [];

    public IEnumerable<Event> Of(string kind) => All.Where(e => e.Kind == kind);

    public Card? Trump { get; private set; }

    public int Leader { get; private set; }

    public List<Card> Deck { get; private set; } = [];

    /// <summary>
    /// Stays null until the match has ended, so tests can wait on it.
    /// </summary>
    public (int Points1, int Points2, int Won1, int Won2)? Result { get; private set; }

    public void MatchStarted(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck)
    {
        Trump = trump;
        Leader = leader;
        // The deck is copied, so the record keeps the order at the start whatever happens to the
        // list later.
        Deck = [.. deck];
        All.Add(new Event("match", now(), leader, trump));
    }

    public void CardDrawn(int player, Card card, bool fromStock) => All.Add(new Event("draw", now(), player, card, fromStock));

    public void CardsExchanged(int player, Card gave, Card took) => All.Add(new Event("exchange", now(), player, gave, Other: took));

    /// <summary>
    /// The hand is turned into a list at once, because the positions change their card and state as
    /// the match goes on.
    /// </summary>
    public void CardPlayed(int player, Card card, bool lead, IReadOnlyList<CardMono> hand) =>
        All.Add(new Event("play", now(), player, card, lead, Hand: hand.Select(h => (h.card, CanvasGame.IsLive(h))).ToList()));

    public void TrickResolved(int leader, Card first, Card second, int winner, int points) =>
        All.Add(new Event("trick", now(), leader, first, Other: second, Winner: winner, Points: points));

    public void MatchEnded(int points1, int points2, int won1, int won2)
    {
        Result = (points1, points2, won1, won2);
        All.Add(new Event("result", now(), 0, null));
    }
}
