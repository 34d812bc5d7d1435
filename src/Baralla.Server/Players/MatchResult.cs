namespace Baralla.Server.Players;

/// <summary>
/// One online match as the referee saw it end: the two players by public id in seat order (the dealer
/// first), the points the server counted, who forfeited, and the deck's hash. <see cref="Id"/> is unique to
/// the match, so a result written twice (a retry, a second node) counts once.
/// </summary>
public sealed record MatchResult(
    string Id,
    string Player1,
    string Player2,
    int Points1,
    int Points2,
    int ForfeitedBy,
    string DeckHash,
    DateTimeOffset At)
{
    /// <summary>1 or 2 for the seat that won, 0 for a draw. A forfeit is lost whatever the points.</summary>
    public int Winner => ForfeitedBy switch
    {
        1 => 2,
        2 => 1,
        _ => Points1 > Points2 ? 1 : Points2 > Points1 ? 2 : 0,
    };

    /// <summary>Seat 1's score for the rating: 1 a win, 0.5 a draw, 0 a loss.</summary>
    public double Score1 => Winner switch { 1 => 1, 2 => 0, _ => 0.5 };
}

/// <summary>What recording a result did to one player's rating.</summary>
public sealed record RatingChange(string PlayerId, int Before, int After, bool Provisional);

/// <summary>A result as stored, with both players' rating changes; <see cref="IsNew"/> is false when the
/// result was already there and nothing changed this time.</summary>
public sealed record RecordedResult(MatchResult Result, RatingChange First, RatingChange Second, bool IsNew);
