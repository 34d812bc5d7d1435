/*
 * Each Write method pairs with a Read method that takes the same fields in the same order, because
 * the bytes carry no names or tags: changing one side means changing the other. Rooms and users
 * open with a version byte, checked before anything else is read. Both are built from the same
 * small helpers for players, nullable text and byte arrays, and a room also nests its calls and
 * its match. Lobby rows go through MessagePack instead. The methods share no mutable state, as
 * each call has its own stream.
 */
using Baralla.Online.Wire;
using Baralla.Rules;
using Baralla.Server.Match;
using Baralla.Server.Referee;
using MessagePack;
using MessagePack.Resolvers;

namespace Baralla.Server.Cluster;

/// <summary>
/// The service's state as bytes for the shared store: a room with its seats, properties, kept calls and the
/// referee's match (as its deck and moves, rebuilt by the rules when read), a user, and the lobby's rows.
/// Compact binary, read field by field in the order written; a blob of another version is refused, never
/// half read.
/// </summary>
public static class StateCodec
{
    /// <summary>
    /// First byte of a room or user blob. Raise it whenever a field is added, removed, reordered or
    /// retyped in either, since the reader could not otherwise tell the old layout from the new.
    /// Calls stored alone and lobby rows do not carry it.
    /// </summary>
    private const byte Version = 1;

    private static readonly MessagePackSerializerOptions Pack = ContractlessStandardResolver.Options;

    /// <param name="withCalls">false for the shared store, which keeps a room's calls in a list of their own
    /// (<see cref="WriteCall"/>), so that a call relayed adds one entry rather than rewriting them all; the
    /// blob then says it holds none.</param>
    public static byte[] WriteRoom(RoomState room, bool withCalls = true)
    {
        // The size is only a starting capacity that spares some regrowth; the stream still grows
        // when the room needs more.
        using var stream = new MemoryStream(256 + (withCalls ? room.Calls.Bytes : 0));
        using var w = new BinaryWriter(stream);
        w.Write(Version);
        w.Write(room.Name);
        // Text written through WriteNullable may be null; text given straight to the writer, such
        // as the name or the master's id, must not be, or BinaryWriter throws.
        WriteNullable(w, room.Code);
        w.Write(room.MaxPlayers);
        w.Write(room.IsOpen);
        w.Write(room.IsVisible);
        w.Write(room.PlayerTtlMs);
        w.Write(room.EmptyRoomTtlMs);
        w.Write(room.MasterId);
        w.Write(room.Seats.Count);
        foreach (var seat in room.Seats)
        {
            w.Write(seat.UserId);
            w.Write(seat.Nickname);
            WriteNullable(w, seat.ConnectionId);
            w.Write(seat.HeldUntil);
            WritePlayer(w, seat.Player);
        }
        w.Write(room.Properties.Count);
        foreach (var (key, value) in room.Properties)
        {
            w.Write(key);
            WriteBytes(w, value);
        }
        // long.MinValue is the lowest bound there is, so the request starts before the first kept
        // call. Without calls the count is written as 0, which lets ReadRoom handle both forms
        // with no extra flag.
        var calls = withCalls ? room.Calls.After(long.MinValue).ToList() : [];
        w.Write(calls.Count);
        foreach (var call in calls)
            WriteCall(w, call);
        w.Write(room.LastSeq);
        WriteNullable(w, room.Screen);
        // Flag and number are both written even when there is no value, so this part is 9 bytes
        // either way. The flag tells a null (false, 0) from a real time of zero (true, 0).
        w.Write(room.EmptySince.HasValue);
        w.Write(room.EmptySince ?? 0);
        WriteMatch(w, room.Match);
        w.Write(room.RematchVotes.Count);
        foreach (var vote in room.RematchVotes)
            w.Write(vote);
        w.Write(room.RematchUntil);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Throws InvalidDataException on another version or on a match that cannot be rebuilt, and
    /// EndOfStreamException when a field read meets the end of the bytes, so the caller gets a
    /// whole room or none.
    /// </summary>
    public static RoomState ReadRoom(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        CheckVersion(r);
        // C# runs the assignments of an initializer from top to bottom, so the order of these
        // lines is the stored format. Sorting them would misread the blob.
        var room = new RoomState
        {
            Name = r.ReadString(),
            Code = ReadNullable(r),
            MaxPlayers = r.ReadInt32(),
            IsOpen = r.ReadBoolean(),
            IsVisible = r.ReadBoolean(),
            PlayerTtlMs = r.ReadInt32(),
            EmptyRoomTtlMs = r.ReadInt32(),
            MasterId = r.ReadString(),
        };
        var seats = r.ReadInt32();
        for (var i = 0; i < seats; i++)
        {
            room.Seats.Add(new Seat
            {
                UserId = r.ReadString(),
                Nickname = r.ReadString(),
                ConnectionId = ReadNullable(r),
                HeldUntil = r.ReadInt64(),
                Player = ReadPlayer(r),
            });
        }
        var properties = r.ReadInt32();
        // The key in the brackets is read before the value on the right, matching the written
        // order. A key met twice would keep its later value.
        for (var i = 0; i < properties; i++)
            room.Properties[r.ReadString()] = ReadBytes(r);
        // Zero for a blob written without calls; the room then comes back with none added, and
        // whoever loads it adds them from their separate entries.
        var calls = r.ReadInt32();
        for (var i = 0; i < calls; i++)
            room.Calls.Add(ReadCall(r));
        // Stored on its own rather than taken from the last call, so the number survives in a blob
        // that holds no calls.
        room.LastSeq = r.ReadInt64();
        room.Screen = ReadNullable(r);
        var empty = r.ReadBoolean();
        var emptySince = r.ReadInt64();
        // The number has to be read even when the flag is false, or the match after it would start
        // 8 bytes too early.
        room.EmptySince = empty ? emptySince : null;
        room.Match = ReadMatch(r);
        var votes = r.ReadInt32();
        for (var i = 0; i < votes; i++)
            room.RematchVotes.Add(r.ReadString());
        room.RematchUntil = r.ReadInt64();
        return room;
    }

    /// <summary>One kept call, as an entry of a room's list of calls.</summary>
    public static byte[] WriteCall(RpcMessage call)
    {
        using var stream = new MemoryStream(32 + call.Args.Length);
        using var w = new BinaryWriter(stream);
        WriteCall(w, call);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Expects exactly what the public WriteCall made, which starts at the sequence number with no
    /// version byte ahead of it.
    /// </summary>
    public static RpcMessage ReadCall(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        return ReadCall(r);
    }

    /// <summary>
    /// Used both inside a room blob and for a lone entry, so a change of layout here alters the two
    /// stored forms at once.
    /// </summary>
    private static void WriteCall(BinaryWriter w, RpcMessage call)
    {
        w.Write(call.Seq);
        w.Write(call.Sender);
        w.Write(call.Target);
        w.Write(call.Method);
        WriteBytes(w, call.Args);
    }

    private static RpcMessage ReadCall(BinaryReader r) => new()
    {
        Seq = r.ReadInt64(),
        Sender = r.ReadString(),
        Target = r.ReadString(),
        Method = r.ReadString(),
        Args = ReadBytes(r),
    };

    public static byte[] WriteUser(UserSession user)
    {
        using var stream = new MemoryStream(128);
        using var w = new BinaryWriter(stream);
        w.Write(Version);
        w.Write(user.UserId);
        w.Write(user.Nickname);
        w.Write(user.RejoinToken);
        WriteNullable(w, user.ConnectionId);
        WriteNullable(w, user.RoomName);
        WritePlayer(w, user.Player);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Checks the version first, then relies on the initializer's order just as ReadRoom does.
    /// </summary>
    public static UserSession ReadUser(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        CheckVersion(r);
        return new UserSession
        {
            UserId = r.ReadString(),
            Nickname = r.ReadString(),
            RejoinToken = r.ReadString(),
            ConnectionId = ReadNullable(r),
            RoomName = ReadNullable(r),
            Player = ReadPlayer(r),
        };
    }

    /// <summary>A lobby row: through the same contractless packing the hub's protocol uses, so a field added
    /// to the row travels without a change here.</summary>
    public static byte[] WriteRow(RoomInfo row) => MessagePackSerializer.Serialize(row, Pack);

    /// <summary>
    /// Must use the same options as WriteRow, since they decide how the row's members are laid out.
    /// </summary>
    public static RoomInfo ReadRow(byte[] bytes) => MessagePackSerializer.Deserialize<RoomInfo>(bytes, Pack);

    /// <summary>
    /// A missing match is a single false byte. Otherwise exactly two seats follow with no count, as
    /// ReadMatch also loops twice.
    /// </summary>
    private static void WriteMatch(BinaryWriter w, RefereedMatch? match)
    {
        w.Write(match != null);
        if (match == null)
            return;
        w.Write(match.Id);
        for (var seat = 0; seat < 2; seat++)
        {
            w.Write(match.Users[seat]);
            WritePlayer(w, match.Players[seat]);
        }
        w.Write(match.DeckHash);
        w.Write(match.IsOver);
        w.Write(match.ForfeitedBy);
        w.Write(match.Starter);
        var deck = match.DealtDeck;
        // -1 stands for no deck and 0 for an empty one, so ReadMatch can return null or an empty
        // array accordingly.
        w.Write(deck?.Length ?? -1);
        foreach (var card in deck ?? [])
            WriteCard(w, card);
        var moves = match.Moves.ToList();
        w.Write(moves.Count);
        foreach (var move in moves)
        {
            // A move takes 4 bytes: kind, seat, then the card's two. Kind and seat must lie within
            // 0 to 255 to come back unchanged.
            w.Write((byte)move.Kind);
            w.Write((byte)move.Seat);
            WriteCard(w, move.Card);
        }
    }

    private static RefereedMatch? ReadMatch(BinaryReader r)
    {
        if (!r.ReadBoolean())
            return null;
        var id = r.ReadString();
        var users = new string[2];
        var players = new RatedPlayer?[2];
        for (var seat = 0; seat < 2; seat++)
        {
            users[seat] = r.ReadString();
            players[seat] = ReadPlayer(r);
        }
        var deckHash = r.ReadString();
        var isOver = r.ReadBoolean();
        var forfeitedBy = r.ReadInt32();
        var starter = r.ReadInt32();
        var deckLength = r.ReadInt32();
        Card[]? deck = null;
        if (deckLength >= 0)
        {
            deck = new Card[deckLength];
            for (var i = 0; i < deckLength; i++)
                deck[i] = ReadCard(r);
        }
        var count = r.ReadInt32();
        var moves = new List<MatchEvent>(count);
        for (var i = 0; i < count; i++)
        {
            var kind = (MatchEventKind)r.ReadByte();
            var seat = r.ReadByte();
            var card = ReadCard(r);
            // Only kind, seat and card are stored; the last three arguments are filled with null
            // and zeros, and the event goes to Restore in that form.
            moves.Add(new MatchEvent(kind, seat, card, null, 0, 0));
        }
        // Restore answers null when it cannot rebuild the match. That becomes an exception, which
        // also stops ReadRoom from returning a room without its match.
        return RefereedMatch.Restore(id, users, players, deckHash, deck, starter, moves, isOver, forfeitedBy)
            ?? throw new InvalidDataException($"the stored match {id} does not follow from its deck");
    }

    private static void WriteCard(BinaryWriter w, Card card)
    {
        w.Write((byte)card.pal);
        w.Write((byte)card.numero);
    }

    /// <summary>
    /// Locals fix the order of the two reads: pal first, then numero, as WriteCard wrote them.
    /// </summary>
    private static Card ReadCard(BinaryReader r)
    {
        int pal = r.ReadByte();
        int numero = r.ReadByte();
        return new Card(pal, numero);
    }

    private static void WritePlayer(BinaryWriter w, RatedPlayer? player)
    {
        w.Write(player != null);
        if (player == null)
            return;
        w.Write(player.Id);
        w.Write(player.Rating);
        w.Write(player.Provisional);
    }

    private static RatedPlayer? ReadPlayer(BinaryReader r) =>
        r.ReadBoolean() ? new RatedPlayer(r.ReadString(), r.ReadInt32(), r.ReadBoolean()) : null;

    /// <summary>
    /// A flag byte, then the text only if there is one. Null takes 1 byte, while "AB" takes 4: the
    /// flag, a length of 2 and two letters. Empty text stays distinct from null.
    /// </summary>
    private static void WriteNullable(BinaryWriter w, string? text)
    {
        w.Write(text != null);
        if (text != null)
            w.Write(text);
    }

    private static string? ReadNullable(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;

    /// <summary>
    /// BinaryWriter adds no length to a byte array, so it is written first as 4 bytes: an array of
    /// 3 takes 7 in all.
    /// </summary>
    private static void WriteBytes(BinaryWriter w, byte[] bytes)
    {
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static byte[] ReadBytes(BinaryReader r)
    {
        var length = r.ReadInt32();
        if (length < 0)
            throw new InvalidDataException("a negative length");
        return r.ReadBytes(length);
    }

    /// <summary>
    /// Has to be the first read on a blob, as it consumes the version byte and leaves the reader at
    /// the first field.
    /// </summary>
    private static void CheckVersion(BinaryReader r)
    {
        var version = r.ReadByte();
        if (version != Version)
            throw new InvalidDataException($"stored state of version {version}, this server reads {Version}");
    }
}
