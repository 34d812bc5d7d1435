using Baralla.Server.Referee;

namespace Baralla.Server.Match;

/// <summary>A match that ended with a result: its last trick, or a forfeit. <see cref="At"/> is when.</summary>
public sealed record FinishedMatch(string RoomName, RefereedMatch Match, DateTimeOffset At);

/// <summary>Where the room rules hand a finished match, under the room's lock; storing it and telling the
/// players their new ratings happens elsewhere, without holding the room.</summary>
public interface IMatchResults
{
    void Finished(FinishedMatch match);
}
