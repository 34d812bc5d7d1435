namespace Baralla.Online;

/// <summary>A member of the current room as this client sees it.</summary>
public sealed class MatchPlayer
{
    internal MatchPlayer(string userId, string nickName, bool isInactive, bool isLocal)
    {
        UserId = userId;
        NickName = nickName;
        IsInactive = isInactive;
        IsLocal = isLocal;
    }

    /// <summary>The id the service gave this player; only ever compared for equality.</summary>
    public string UserId { get; }

    public string NickName { get; internal set; }

    /// <summary>Its connection dropped and the service holds its seat for the room's player time.</summary>
    public bool IsInactive { get; internal set; }

    /// <summary>The player of this client.</summary>
    public bool IsLocal { get; }

    public override string ToString() => $"{NickName} ({UserId})";
}
