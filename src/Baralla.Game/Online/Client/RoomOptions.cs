namespace Baralla.Online;

/// <summary>The options of a room to create. A time left null takes the service's default.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 2;
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;

    /// <summary>Milliseconds a member whose connection drops keeps its seat.</summary>
    public int? PlayerTtl { get; init; }

    /// <summary>Milliseconds the room lives once nobody is in it.</summary>
    public int? EmptyRoomTtl { get; init; }
}
