namespace Baralla.Online;

/// <summary>The room this client sits in, kept up to date by the service's notices on the main thread.</summary>
public sealed class MatchRoom
{
    internal MatchRoom(string name) => Name = name;

    public string Name { get; }
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }

    /// <summary>Milliseconds a member whose connection drops keeps its seat.</summary>
    public int PlayerTtl { get; internal set; }

    /// <summary>Milliseconds the room lives once nobody is in it.</summary>
    public int EmptyRoomTtl { get; internal set; }

    public string MasterClientId { get; internal set; } = "";

    /// <summary>The code a friend joins this room by; empty for a room anyone may find.</summary>
    public string Code { get; internal set; } = "";

    public bool IsPrivate => Code.Length > 0;

    /// <summary>Every seated member, this client's player included, in the order they came in.</summary>
    public List<MatchPlayer> Players { get; } = [];

    public int PlayerCount => Players.Count;

    /// <summary>The custom properties, decoded; set through <see cref="IMatchClient.SetCustomProperties"/>.</summary>
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    public MatchPlayer? Find(string userId) => Players.Find(p => p.UserId == userId);
}
