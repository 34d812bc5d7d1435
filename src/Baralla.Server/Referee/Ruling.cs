namespace Baralla.Server.Referee;

public enum RulingKind
{
    /// <summary>The call goes on to the room as any other.</summary>
    Relay,

    /// <summary>Not relayed; the sender is told why and nothing else happens (no match it could lose).</summary>
    Refuse,

    /// <summary>Not relayed; the sender broke the rules of its match, which it loses.</summary>
    Forfeit,
}

/// <summary>What the referee makes of one call: relay it, refuse it, or end the match as the sender's
/// forfeit. <see cref="Ended"/> is the match when this call ended it (its last play, or the forfeit).</summary>
public readonly record struct Ruling(RulingKind Kind, string? Reason, RefereedMatch? Ended)
{
    public static Ruling Relay { get; } = new(RulingKind.Relay, null, null);
}
