using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>A stored result as one user of the match sees it, with its player's rating as it now stands.</summary>
public sealed record RecordedResultView(string UserId, RatedPlayer Player, MatchResultMessage Message);
