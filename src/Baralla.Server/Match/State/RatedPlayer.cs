namespace Baralla.Server.Match;

/// <summary>A user that signed in with a player key: its public id and its rating as it stood when last read.</summary>
public sealed record RatedPlayer(string Id, int Rating, bool Provisional);
