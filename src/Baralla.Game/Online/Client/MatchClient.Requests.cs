/*
 * Turns the game's wishes into requests for the match service. Most methods pass a guard, Ready
 * for lobby and room entry or InRoomFor for play inside a room, and then put a message on the
 * outgoing queue, so they return before anything is sent; PumpAsync writes the queue in order. The
 * flags and room they read are main-thread state without locks, so call them from that thread. Rpc
 * goes through SendCall instead, which also remembers the call until the service relays it back.
 */
using Baralla.Diagnostics;
using Baralla.Navigation;
using Baralla.Online.Wire;

namespace Baralla.Online;

// What the game asks of the service. Each request is checked here against what the client knows, so a
// request that cannot work is logged instead of sent.
public sealed partial class MatchClient
{
    /// <summary>Asked for once until the service answers, however often the game asks meanwhile.</summary>
    public void JoinLobby()
    {
        // Ready runs first, so a missing connection is logged, while being in a room, in the lobby
        // or already waiting returns silently.
        if (!Ready(nameof(JoinLobby)) || InRoom || _inLobby || _lobbyAsked)
            return;
        _lobbyAsked = true;
        Enqueue(MatchHubNames.JoinLobby);
    }

    public void LeaveLobby()
    {
        if (Ready(nameof(LeaveLobby)) && _inLobby)
            Enqueue(MatchHubNames.LeaveLobby);
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        if (!Ready(nameof(CreateRoom)))
            return;
        _pendingCreate = name;
        // An unset time to live travels as -1, so a real 0 stays distinct from no value.
        Enqueue(MatchHubNames.CreateRoom, new NewRoom
        {
            Name = name,
            MaxPlayers = options.MaxPlayers,
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            PlayerTtlMs = options.PlayerTtl ?? -1,
            EmptyRoomTtlMs = options.EmptyRoomTtl ?? -1,
        });
    }

    /// <summary>
    /// Only the player limit and the two times are taken from the options: the room is hidden
    /// whatever IsVisible says, and no name is sent.
    /// </summary>
    public void CreatePrivateRoom(RoomOptions options)
    {
        if (!Ready(nameof(CreatePrivateRoom)))
            return;
        _pendingCreate = "";
        Enqueue(MatchHubNames.CreatePrivateRoom, new NewRoom
        {
            MaxPlayers = options.MaxPlayers,
            IsVisible = false,
            PlayerTtlMs = options.PlayerTtl ?? -1,
            EmptyRoomTtlMs = options.EmptyRoomTtl ?? -1,
        });
    }

    public void JoinRoomByCode(string code)
    {
        if (Ready(nameof(JoinRoomByCode)))
            Enqueue(MatchHubNames.JoinRoomByCode, code ?? "");
    }

    public void AskRematch()
    {
        if (InRoomFor(nameof(AskRematch)))
            Enqueue(MatchHubNames.AskRematch);
    }

    public void React(int reaction)
    {
        // The range is tested first, so an index of -1 or Reactions.Count is dropped without a
        // warning.
        if (reaction >= 0 && reaction < Reactions.Count && InRoomFor(nameof(React)))
            Enqueue(MatchHubNames.React, reaction);
    }

    public void JoinRoom(string name)
    {
        if (Ready(nameof(JoinRoom)))
            Enqueue(MatchHubNames.JoinRoom, name);
    }

    public void JoinRandomRoom()
    {
        if (Ready(nameof(JoinRandomRoom)))
            Enqueue(MatchHubNames.JoinRandomRoom);
    }

    /// <summary>Asked for once until the service confirms it.</summary>
    public void LeaveRoom()
    {
        if (_room == null || _leaveAsked)
            return;
        // Done before the branch, so the saved seat is cleared whether the leave is local or asked
        // of the service.
        GiveUpKeptSeat();
        if (_reconnecting || !_ready)
        {
            // The seat is given up here; the service lets it go when the player time ends.
            LeaveRoomHere(LeaveCause.Requested);
            return;
        }
        // The room stays set after the request is queued; this flag stops a second call from
        // queuing another.
        _leaveAsked = true;
        Enqueue(MatchHubNames.LeaveRoom);
    }

    public void SetRoomOptions(bool? isOpen = null, bool? isVisible = null, int? playerTtl = null, int? emptyRoomTtl = null)
    {
        if (InRoomFor(nameof(SetRoomOptions)))
            Enqueue(MatchHubNames.SetRoomOptions, new RoomOptionsChange { IsOpen = isOpen, IsVisible = isVisible, PlayerTtlMs = playerTtl, EmptyRoomTtlMs = emptyRoomTtl });
    }

    public void SetCustomProperties(IReadOnlyDictionary<string, object?> properties)
    {
        if (!InRoomFor(nameof(SetCustomProperties)))
            return;
        // All values are encoded before anything is queued, so one that cannot travel means none
        // of the changes is sent.
        var changes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            foreach (var (key, value) in properties)
                changes[key] = WireWriter.EncodeValue(value);
        }
        catch (WireFormatException e)
        {
            Logs.error($"Room properties that cannot travel are not set: {e.Message}.");
            return;
        }
        Enqueue(MatchHubNames.SetProperties, changes);
    }

    public void Rpc(string target, string method, params object?[] args)
    {
        if (!InRoomFor(method))
            return;
        byte[] payload;
        try
        {
            payload = WireWriter.EncodeArgs(args);
        }
        catch (WireFormatException e)
        {
            Logs.error($"The call '{method}' cannot travel and is not sent: {e.Message}.");
            return;
        }
        // The limit is 30 * 1024 = 30720 bytes: a payload of exactly that size goes, 30721 does
        // not. Refusing here keeps an oversized call out of the unconfirmed list, from which it
        // could be sent again.
        if (payload.Length > MaxPayloadBytes)
        {
            Logs.error($"The call '{method}' carries {payload.Length} bytes, more than the {MaxPayloadBytes} a call may; it is not sent.");
            return;
        }
        SendCall(target, method, payload);
    }

    public void RegisterNetworkedObject(string id, object target) => _objects.Register(id, target);

    public void UnregisterNetworkedObject(string id) => _objects.Unregister(id);

    public bool RegisterCustomType(Type type, byte code, CustomEncoder encoder, CustomDecoder decoder) =>
        CustomTypes.Register(type, code, encoder, decoder);

    public void LoadScreen(string screen)
    {
        // Tested without the guards because opening a screen alone is normal: the local screen
        // opens either way, with no warning.
        if (IsMasterClient && AutomaticallySyncScene && (_ready || _reconnecting))
            Enqueue(MatchHubNames.SyncScreen, screen);
        SceneManagerMirot.openSceneStatic(screen);
    }

    /// <summary>
    /// False during a reconnection too, since a drop clears _ready.
    /// </summary>
    private bool Ready(string what)
    {
        if (_ready)
            return true;
        Logs.warn($"{what} needs a connection to the match service.");
        return false;
    }

    /// <summary>In a room, connected or taking the seat back (what is sent meanwhile waits for the connection).</summary>
    private bool InRoomFor(string what)
    {
        // A drop leaves _epoch unchanged, so requests queued while reconnecting survive; if the
        // seat is not regained, Closed raises it and PumpAsync discards them.
        if (_room != null && (_ready || _reconnecting))
            return true;
        Logs.warn($"{what} needs a room of the match service.");
        return false;
    }
}
