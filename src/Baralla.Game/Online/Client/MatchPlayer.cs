namespace Baralla.Online;

/// <summary>A member of the current room as this client sees it.</summary>
public sealed class MatchPlayer
{
    internal MatchPlayer(string userId, string nickName, bool isInactive, bool isLocal, int rating = 0, bool provisional = false)
    {
        UserId = userId;
        NickName = nickName;
        IsInactive = isInactive;
        IsLocal = isLocal;
        Rating = rating;
        Provisional = provisional;
    }

    /// <summary>The id the service gave this player; only ever compared for equality.</summary>
    public string UserId { get; }

    public string NickName { get; internal set; }

    /// <summary>Its connection dropped and the service holds its seat for the room's player time.</summary>
    public bool IsInactive { get; internal set; }

    /// <summary>The player of this client.</summary>
    public bool IsLocal { get; }

    /// <summary>Its rating on the service, 0 for a player who plays unrated, and whether it is still provisional.</summary>
    public int Rating { get; internal set; }

    public bool Provisional { get; internal set; }

    public override string ToString() => $"{NickName} ({UserId})";
}
