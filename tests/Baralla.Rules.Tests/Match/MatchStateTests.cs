/*
 * Drives a match through its cycle and checks its state, its refusals and its history. Draws are
 * made until none is due, the leader may exchange and then leads, the other seat answers, and the
 * completed trick is collected before the winner draws first. Rigged decks fix the cards where a
 * test depends on them, and seeded shuffles serve the rest. Serialized text stands for the whole
 * state when a test must show that nothing changed or that two matches agree.
 */
using System.Text.Json;

namespace Baralla.Rules.Tests.Match;

public class MatchStateTests
{
    // A deck that turns up `turned` and deals the leader and the other the cards named, in position order.
    private static List<Card> Rigged(string turned, string[] leader, string[] other)
    {
        // Index 0 is the turned card and draws come from the end, so the leader's cards go to 47,
        // 45, 43 and the other's to 46, 44, 42. Both arrays must have the same length.
        var deck = new Card[48];
        deck[0] = Cards.Parse(turned);
        for (var i = 0; i < leader.Length; i++)
        {
            deck[47 - 2 * i] = Cards.Parse(leader[i]);
            deck[46 - 2 * i] = Cards.Parse(other[i]);
        }
        // The queue is filled at once, while the deck still holds just the named cards. Naming a
        // card twice would leave a duplicate in the deck, which the deal refuses.
        var rest = new Queue<Card>(Cards.FullDeck().Where(c => !deck.Contains(c)));
        for (var i = 0; i < deck.Length; i++)
            deck[i] ??= rest.Dequeue();
        return [.. deck];
    }

    private static List<Card> Shuffled(int seed)
    {
        var deck = new List<Card>();
        Deck.inicialitzarBaralla(deck, 12, new Random(seed));
        return deck;
    }

    /// <summary>
    /// NextDrawer is 0 when no draw is due, so the same loop serves the six or eight draws of a
    /// deal, the two after a trick and the none of an empty stock.
    /// </summary>
    private static void DrawWhatIsDue(MatchState match)
    {
        while (match.NextDrawer != 0)
            match.Draw(match.NextDrawer);
    }

    /// <summary>
    /// Records who draws at each step, then checks the hands against fixed deck indexes, so both
    /// the order of the seats and the end the cards come from are pinned.
    /// </summary>
    [Fact]
    public void The_deal_turns_the_first_card_and_both_draw_a_card_at_a_time_the_leader_first_from_the_end()
    {
        var deck = Shuffled(4);
        var match = MatchState.Deal(deck, 3, leader: 2);

        Assert.Equal(deck[0], match.Turned);
        Assert.Equal(deck[0].pal, match.TrumpSuit);
        var drawers = new List<int>();
        while (match.NextDrawer != 0)
        {
            var drawn = match.Draw(match.NextDrawer);
            drawers.Add(drawn.Seat);
            Assert.True(drawn.FromStock);
        }

        Assert.Equal([2, 1, 2, 1, 2, 1], drawers);
        Assert.Equal([deck[47], deck[45], deck[43]], match.Hand(2));
        Assert.Equal([deck[46], deck[44], deck[42]], match.Hand(1));
        // Of 48 cards one is turned up and six are dealt, which leaves 41.
        Assert.Equal(41, match.StockCount);
        Assert.Equal(MatchPhase.Lead, match.Phase);
        Assert.Equal((1, 2), (match.Trick, match.ToPlay));
    }

    [Theory]
    [InlineData(5, 1, "A hand holds 3 or 4 cards")]
    [InlineData(3, 0, "The leader is seat 1 or 2")]
    public void A_deal_outside_the_rules_is_refused(int handSize, int leader, string why)
    {
        var e = Assert.Throws<ArgumentException>(() => MatchState.Deal(Shuffled(1), handSize, leader));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// Most rows swap the last card for a bad one, so the deck still counts 48 and one rule alone
    /// is broken. Six cards would fill two hands of three but leave nothing to turn up or draw. The
    /// text is shown when a row fails.
    /// </summary>
    public static TheoryData<string, List<Card>> BadDecks => new()
    {
        { "a card twice", [.. Cards.FullDeck().Take(47), new Card(1, 1)] },
        { "an odd number of cards", [.. Cards.FullDeck().Take(47)] },
        { "a card outside the suits", [.. Cards.FullDeck().Take(47), new Card(5, 1)] },
        { "a number above 12", [.. Cards.FullDeck().Take(47), new Card(1, 13)] },
        { "the empty card", [.. Cards.FullDeck().Take(47), new Card()] },
        { "too few for two hands and a draw", [.. Cards.FullDeck().Take(6)] },
        { "no cards", [] },
    };

    /// <summary>
    /// WhyNotDeal and Deal must agree: a deck with a reason against it also makes the deal throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDecks))]
    public void A_deck_that_cannot_make_a_match_is_refused(string why, List<Card> deck)
    {
        Assert.True(MatchState.WhyNotDeal(deck, 3, 1) != null, why);
        Assert.Throws<ArgumentException>(() => MatchState.Deal(deck, 3, 1));
    }

    // A few cards reach the end of the stock at once: two hands, one card on the stock, and the turned card.
    [Fact]
    public void A_short_deck_is_played_out_and_ends_when_its_cards_are_won()
    {
        var deck = Cards.FullDeck().Take(8).ToList();
        var match = MatchState.Deal(deck, 3, 1);
        DrawWhatIsDue(match);
        Assert.Equal(1, match.StockCount);

        while (!match.IsOver)
            PlayFirstCards(match);

        // The first trick is followed by the last two draws, one from the stock and the turned
        // card; three more tricks empty the hands, so all eight cards are won.
        Assert.Equal(8, match.Won(1).Count + match.Won(2).Count);
        Assert.True(match.TurnedTaken);
    }

    /// <summary>
    /// Tries wrong moves in each phase: while cards are being dealt, at the lead, with one card
    /// played and with the trick complete. The text saved at the lead must be the same after five
    /// refused calls.
    /// </summary>
    [Fact]
    public void Moves_out_of_order_are_refused_and_change_nothing()
    {
        var match = MatchState.Deal(Shuffled(2), 3, 1);
        Assert.Throws<InvalidOperationException>(() => match.Draw(2));
        Assert.Throws<InvalidOperationException>(() => match.Play(1, 0));
        DrawWhatIsDue(match);
        var before = JsonSerializer.Serialize(match);

        Assert.Equal("came in seat 1's turn", match.WhyNotPlay(2, 0));
        Assert.Equal("is outside the hand", match.WhyNotPlay(1, 3));
        Assert.Throws<InvalidOperationException>(() => match.Draw(1));
        Assert.Throws<InvalidOperationException>(() => match.Play(2, 0));
        Assert.Throws<InvalidOperationException>(() => match.CollectTrick());
        // No hand holds this card, so playing by card must fail as playing by a bad position does.
        Assert.Throws<InvalidOperationException>(() => match.Play(1, new Card(9, 9)));
        Assert.Equal(before, JsonSerializer.Serialize(match));

        match.Play(1, 1);
        Assert.Equal("came in seat 2's turn", match.WhyNotPlay(1, 0));
        Assert.Equal("only the leader exchanges, before it leads", match.WhyNotExchange(1, 0));
        match.Play(2, 0);
        // Both cards lie on the table, and neither seat may play until the trick is collected.
        Assert.Equal("came when no card is due", match.WhyNotPlay(1, 0));
    }

    /// <summary>
    /// A hand keeps its places when a card leaves it, so the positions of the other cards do not
    /// shift; with no draw to refill it, the played place stays null.
    /// </summary>
    [Fact]
    public void Once_the_stock_is_gone_a_played_position_stays_empty()
    {
        var match = MatchState.Deal(Shuffled(2), 3, 1);
        DrawWhatIsDue(match);
        while (match.StockCount > 0 || match.NextDrawer != 0)
            PlayFirstCards(match);
        // The loop ends with the hands refilled by the last draws; this further trick is the first
        // to leave a gap.
        PlayFirstCards(match);

        var leader = match.Leader;
        var empty = Array.IndexOf(match.Hand(leader).ToArray(), null);
        Assert.True(empty >= 0);
        Assert.Equal("names an empty place", match.WhyNotPlay(leader, empty));
        Assert.Throws<InvalidOperationException>(() => match.Play(leader, empty));
    }

    // One trick of each side's first card, with its draws.
    private static void PlayFirstCards(MatchState match)
    {
        // ToPlay moves to the other seat after the first card, so the same statement plays for
        // each side. The match must be at the lead, with no draw due.
        match.Play(match.ToPlay, match.CardsIn(match.ToPlay)[0]);
        match.Play(match.ToPlay, match.CardsIn(match.ToPlay)[0]);
        match.CollectTrick();
        DrawWhatIsDue(match);
    }

    [Fact]
    public void The_winner_takes_the_trick_draws_first_and_leads_the_next()
    {
        // Trumps are cups (suit 1). Seat 1 leads the 3 of suit 2, seat 2 answers with a 2 of trumps.
        var deck = Rigged("1#5", ["2#3", "4#4", "4#5"], ["1#2", "4#6", "4#7"]);
        var match = MatchState.Deal(deck, 3, 1);
        DrawWhatIsDue(match);
        match.Play(1, new Card(2, 3));
        match.Play(2, new Card(1, 2));

        Assert.Equal(2, match.TrickWinner);
        var trick = match.CollectTrick();

        Assert.Equal(new CollectedTrick(1, new Card(2, 3), new Card(1, 2), 2), trick);
        // The 3 brings all ten points; the 2 of trumps wins the trick but adds none.
        Assert.Equal(10, trick.Points);
        Assert.Equal([new Card(2, 3), new Card(1, 2)], match.Won(2));
        Assert.Equal((2, 2), (match.Leader, match.NextDrawer));
        var first = match.Draw(2);
        Assert.Equal(1, match.NextDrawer);
        Assert.Equal(1, match.Draw(1).Seat);
        // The position reported by the draw is the place in the hand where the card now lies.
        Assert.Equal(first.Position, Array.IndexOf(match.Hand(2).ToArray(), first.Card));
        Assert.Equal((2, MatchPhase.Lead, 2), (match.Trick, match.Phase, match.ToPlay));
    }

    /// <summary>
    /// The stock goes down from 41 by two a trick, so it stops at exactly 1. The next trick is then
    /// played by hand, without the helper's draws, to look at each of the last two draws on its
    /// own.
    /// </summary>
    [Fact]
    public void The_last_stock_card_goes_to_the_winner_and_the_turned_card_to_the_other_in_the_open()
    {
        var match = MatchState.Deal(Shuffled(8), 3, 1);
        DrawWhatIsDue(match);
        while (match.StockCount > 1)
            PlayFirstCards(match);
        match.Play(match.ToPlay, match.CardsIn(match.ToPlay)[0]);
        match.Play(match.ToPlay, match.CardsIn(match.ToPlay)[0]);
        var winner = match.CollectTrick().Winner;
        var turned = match.Turned;

        Assert.True(match.Draw(winner).FromStock);
        var last = match.Draw(3 - winner);

        Assert.False(last.FromStock);
        Assert.Equal(turned, last.Card);
        Assert.True(match.TurnedTaken);
        // The turned card was drawn face up, so the winner knows that the other hand holds it.
        Assert.Equal([turned], match.SeenBy(winner));
        // Draws carry the number of the trick just finished, while match.Trick has moved on by
        // one, hence the minus one.
        Assert.Equal(new MatchEvent(MatchEventKind.TurnedTaken, 3 - winner, turned, null, match.Trick - 1, winner), match.History[^1]);
    }

    /// <summary>
    /// Random plays take the match to its end from each seat's lead and with both hand sizes. Two
    /// cards go in each trick, so 48 cards make 24 tricks whatever the hand size.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 1, 3)]
    [InlineData(4, 2, 4)]
    public void A_whole_match_ends_with_every_card_won_and_120_points(int handSize, int leader, int seed)
    {
        var random = new Random(seed);
        var match = MatchState.Deal(Shuffled(seed), handSize, leader);
        var tricks = 0;
        DrawWhatIsDue(match);
        while (!match.IsOver)
        {
            var seat = match.ToPlay;
            var hand = match.CardsIn(seat);
            match.Play(seat, hand[random.Next(hand.Count)]);
            // After the leader's card the trick is not complete yet, so the loop returns for the
            // answer before collecting.
            if (match.Phase != MatchPhase.Complete)
                continue;
            match.CollectTrick();
            tricks++;
            DrawWhatIsDue(match);
        }

        Assert.Equal(24, tricks);
        Assert.Equal(MatchPhase.Over, match.Phase);
        Assert.Equal(48, match.Won(1).Count + match.Won(2).Count);
        // Counting distinct cards as well shows that no card was won twice in place of another.
        Assert.Equal(48, match.Won(1).Concat(match.Won(2)).Distinct().Count());
        Assert.Equal(120, match.Points(1) + match.Points(2));
        Assert.Empty(match.CardsIn(1));
        Assert.Empty(match.CardsIn(2));
        Assert.Equal(48, match.History.Count(e => e.Kind == MatchEventKind.Play));
        Assert.Equal(0, match.ToPlay);
    }

    /// <summary>
    /// The 7 of trumps takes the ace, the 3 or the 8 but not the 6, and the 2 takes a turned 7. In
    /// the last row the 7 is itself the turned card, so nobody can hold it.
    /// </summary>
    [Theory]
    [InlineData("1#1", "1#7", true)]
    [InlineData("1#3", "1#7", true)]
    [InlineData("1#8", "1#7", true)]
    [InlineData("1#6", "1#7", false)]
    [InlineData("1#7", "1#2", true)]
    [InlineData("1#7", "1#7", false)]
    public void The_leader_gives_the_seven_or_the_two_for_the_turned_card_and_the_other_sees_it(string turned, string given, bool allowed)
    {
        // A card cannot be both turned and dealt, so that row deals a hand without it; its
        // position is then negative and the check below gives false without asking about an
        // exchange.
        var deck = given == turned
            ? Rigged(turned, ["4#4", "4#5", "4#6"], ["2#5", "2#6", "2#7"])
            : Rigged(turned, ["4#4", given, "4#6"], ["2#5", "2#6", "2#7"]);
        var match = MatchState.Deal(deck, 3, 1);
        DrawWhatIsDue(match);
        var position = match.PositionOf(1, Cards.Parse(given));

        Assert.Equal(allowed, position >= 0 && match.WhyNotExchange(1, position) == null);
        if (!allowed)
            return;
        var done = match.Exchange(1, position);

        Assert.Equal(new Exchanged(1, position, Cards.Parse(given), Cards.Parse(turned)), done);
        Assert.Equal(Cards.Parse(given), match.Turned);
        // The taken card lies in the place the given one left, so the other positions keep their
        // meaning.
        Assert.Equal(Cards.Parse(turned), match.Hand(1)[position]);
        Assert.Equal([Cards.Parse(turned)], match.SeenBy(2));
        Assert.Empty(match.SeenBy(1));
        Assert.Equal(MatchEventKind.Exchange, match.History[^1].Kind);
        // An exchange does not use up the turn: the same seat still has to lead.
        Assert.Equal(MatchPhase.Lead, match.Phase);

        // Once played, the card is no longer known to be in the hand.
        match.Play(1, position);
        Assert.Empty(match.SeenBy(2));
    }

    /// <summary>
    /// The same 7 is refused to seat 1 both before and after seat 2 leads, and allowed once seat 1
    /// is the leader. Playing on until the stock is empty then has each of the leader's three
    /// places refused.
    /// </summary>
    [Fact]
    public void Only_the_leader_exchanges_before_it_leads_and_never_with_the_stock_empty()
    {
        // Seat 1 holds the 7 of trumps at position 1; the turned card is the ace.
        var answering = MatchState.Deal(Rigged("1#1", ["1#2", "2#5", "2#6"], ["4#4", "1#7", "4#6"]), 3, 2);
        DrawWhatIsDue(answering);
        Assert.Equal(new Card(1, 7), answering.Hand(1)[1]);
        Assert.Equal("only the leader exchanges, before it leads", answering.WhyNotExchange(1, 1));
        answering.Play(2, 0);
        Assert.Equal("only the leader exchanges, before it leads", answering.WhyNotExchange(1, 1));

        var leading = MatchState.Deal(Rigged("1#1", ["4#4", "1#7", "4#6"], ["1#2", "2#5", "2#6"]), 3, 1);
        DrawWhatIsDue(leading);
        Assert.Equal("is outside the hand", leading.WhyNotExchange(1, 3));
        Assert.Null(leading.WhyNotExchange(1, 1));
        while (leading.StockCount > 0)
            PlayFirstCards(leading);
        Assert.All(Enumerable.Range(0, 3), p => Assert.NotNull(leading.WhyNotExchange(leading.Leader, p)));
    }

    /// <summary>
    /// Checks plays and draws apart, each against its seat, card, trick and leader. The deal's
    /// draws count as trick 0 and the refill after the first trick as trick 1, so the next play is
    /// the first event of trick 2.
    /// </summary>
    [Fact]
    public void The_history_tells_every_play_with_its_trick_and_leader_and_every_draw_in_its_place()
    {
        var deck = Shuffled(11);
        var match = MatchState.Deal(deck, 3, 2);
        DrawWhatIsDue(match);
        var lead = match.Play(2, 0);
        var answer = match.Play(1, 2);
        var winner = match.CollectTrick().Winner;
        DrawWhatIsDue(match);
        var next = match.Play(winner, 1);

        Assert.Equal(
            [MatchEvent.Play(2, lead, 1, 2), MatchEvent.Play(1, answer, 1, 2), MatchEvent.Play(winner, next, 2, winner)],
            match.History.Where(e => e.Kind == MatchEventKind.Play));
        // The deal's six draws, the leader first, from the end of the deck; then the trick's two, the winner first.
        var drawn = deck.AsEnumerable().Reverse().ToList();
        Assert.Equal(
            [.. Enumerable.Range(0, 6).Select(i => MatchEvent.Drew(i % 2 == 0 ? 2 : 1, drawn[i], 0, 2)),
             MatchEvent.Drew(winner, drawn[6], 1, winner), MatchEvent.Drew(3 - winner, drawn[7], 1, winner)],
            match.History.Where(e => e.Kind == MatchEventKind.Draw));
        // The deal's six draws fill places 0 to 5, so the first play must stand at 6.
        Assert.Equal(MatchEventKind.Play, match.History[6].Kind);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_seat_sees_its_own_draws_and_the_turned_card_drawn_but_not_the_other_sides_draws(int seat)
    {
        var match = MatchState.Deal(Shuffled(12), 3, 1);
        DrawWhatIsDue(match);
        while (!match.TurnedTaken)
            PlayFirstCards(match);

        var seen = match.ViewFor(seat, mayExchange: false).History;

        // A hidden draw keeps its event and loses just its card, so the two histories pair up one
        // to one.
        Assert.Equal(match.History.Count, seen.Count);
        foreach (var (e, s) in match.History.Zip(seen))
        {
            var hidden = e.Kind == MatchEventKind.Draw && e.Seat != seat;
            Assert.Equal(hidden ? null : e.Card, s.card);
            Assert.Equal((e.Seat, e.Trick, e.Leader), (seat: s.Seat, s.trick, leader:s.Leader));
        }
        // The view shows the taking of the turned card as a draw with its card, to whichever seat
        // took it, and it must appear once.
        Assert.Equal(1, seen.Count(e => e.Kind == TableEventKind.draw && e.card != null && e.card.Equals(match.Turned)));
    }

    // A match saved and read back at any step goes on exactly as the original.
    [Theory]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    public void A_copy_at_any_step_plays_on_as_the_original(int handSize, int seed)
    {
        var original = MatchState.Deal(Shuffled(seed), handSize, 1);
        var steps = 0;
        while (!original.IsOver)
        {
            var copy = original.Copy();
            Assert.Equal(JsonSerializer.Serialize(original), JsonSerializer.Serialize(copy));
            // Both matches get the same step number, so they make the same choice and any
            // difference comes from the copy.
            Step(original, steps);
            Step(copy, steps);
            Assert.Equal(JsonSerializer.Serialize(original), JsonSerializer.Serialize(copy));
            steps++;
        }
        // A whole match takes 48 draws, 48 plays and 24 collected tricks, at least 120 steps, so
        // more than 96 shows that all phases were copied.
        Assert.True(steps > 48 + 48);
    }

    /// <summary>
    /// Makes the one move the phase calls for, with no randomness, so equal matches stay equal.
    /// Drawing and collecting have their own cases; the rest is a lead or an answer.
    /// </summary>
    private static void Step(MatchState match, int step)
    {
        switch (match.Phase)
        {
            case MatchPhase.Drawing:
                match.Draw(match.NextDrawer);
                break;
            case MatchPhase.Complete:
                match.CollectTrick();
                break;
            default:
                var seat = match.ToPlay;
                var hand = match.CardsIn(seat);
                // Exchanges as soon as the rules allow, so that copies are also taken around
                // exchanges. The phase stays at the lead, and the next step plays a card or
                // exchanges again.
                if (match.Phase == MatchPhase.Lead && hand.FirstOrDefault(c => match.MayExchange(seat, c)) is { } given)
                    match.Exchange(seat, given);
                else
                    match.Play(seat, hand[step % hand.Count]);
                break;
        }
    }

    /// <summary>
    /// The copy is made before the deal's draws. If the two shared a stock or hands, drawing in the
    /// copy would also take the original below 47 cards or fill its empty places.
    /// </summary>
    [Fact]
    public void A_copy_is_independent_of_the_original()
    {
        var original = MatchState.Deal(Shuffled(3), 3, 1);
        var copy = original.Copy();

        DrawWhatIsDue(copy);

        Assert.Equal(41, copy.StockCount);
        Assert.Equal(47, original.StockCount);
        Assert.All(original.Hand(1), Assert.Null);
    }

    [Fact]
    public void A_view_shows_the_seat_its_own_cards_and_what_lies_open_never_the_other_hand_or_the_stock()
    {
        var match = MatchState.Deal(Shuffled(9), 4, 1);
        DrawWhatIsDue(match);
        var led = match.Play(1, 2);

        var view = match.ViewFor(2, mayExchange: true);

        Assert.Equal(match.CardsIn(2), view.hand);
        Assert.Equal(led, view.led);
        // Passing true does not grant the exchange: seat 2 is answering, and the rules still
        // decide.
        Assert.False(view.MayExchange);
        Assert.Equal(match.Turned, view.Turned);
        Assert.Equal(match.StockCount, view.StockCount);
        Assert.Empty(view.KnownInOpponentHand);
        // Seat 1 led the card on the table itself, so its own view has no led card to answer.
        Assert.True(match.ViewFor(1, mayExchange: true).led == null);
    }
}
