using Baralla.Rules;

namespace Baralla.Match;

/// <summary>Follows a match event by event, against the CPU or online (the transcript, the autoplay bot,
/// tests). Players are numbered as the table shows them: 1 is the player of this device.</summary>
public interface IMatchObserver
{
    /// <summary>Who plays the match about to start: the CPU's level and, when a bot plays the player's side,
    /// its brain (null for a person). Told just before <see cref="MatchStarted"/>.</summary>
    void SidesChosen(CpuLevel cpu, BotBrain? bot)
    {
    }

    /// <summary>The match about to start is played online against another person; <paramref name="bot"/> is the
    /// brain of the bot playing this side, or null for a person. Told just before <see cref="MatchStarted"/>.</summary>
    void PlaysOnline(BotBrain? bot)
    {
    }

    /// <summary>The deal begins: <paramref name="deck"/> is the shuffled deck before the turned card leaves it.</summary>
    void MatchStarted(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck);

    /// <summary>A match saved part-way goes on: dealt from <paramref name="deck"/> with <paramref name="leader"/>
    /// leading first, it stands as <paramref name="state"/>, and the events that follow continue from there.</summary>
    void MatchResumed(int nCartes, Card trump, int leader, IReadOnlyList<Card> deck, MatchState state) =>
        MatchStarted(nCartes, trump, leader, deck);

    void CardDrawn(int player, Card card, bool fromStock);

    void CardsExchanged(int player, Card gave, Card took);

    /// <summary>A card is chosen; <paramref name="hand"/> is the player's four positions as they stand.</summary>
    void CardPlayed(int player, Card card, bool lead, IReadOnlyList<CardMono> hand);

    void TrickResolved(int leader, Card first, Card second, int winner, int points);

    void MatchEnded(int points1, int points2, int won1, int won2);
}
