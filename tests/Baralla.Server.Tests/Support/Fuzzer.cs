using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Baralla.Server.Tests;

/// <summary>
/// Seeded frames of a lying client: calls to the hub's methods and to unknown ones with arguments of any
/// type and count, names with hidden characters, wire payloads built well and then cut or flipped, pings,
/// and now and then a frame that is not a SignalR message at all. The same seed gives the same frames; the
/// fuzz tests and the attack bench both draw from it.
/// </summary>
public sealed class Fuzzer(int seed)
{
    private static readonly string[] Methods =
    [
        MatchHubNames.Hello, MatchHubNames.SetNickname, MatchHubNames.JoinLobby, MatchHubNames.LeaveLobby,
        MatchHubNames.CreateRoom, MatchHubNames.JoinRoom, MatchHubNames.JoinRandomRoom, MatchHubNames.LeaveRoom,
        MatchHubNames.SetRoomOptions, MatchHubNames.SetProperties, MatchHubNames.Rpc, MatchHubNames.Rpc, MatchHubNames.Rpc,
        MatchHubNames.SyncScreen, MatchHubNames.GetServerTime, "NoSuchMethod", "OnConnectedAsync", "Dispose", "\u202E",
    ];

    private static readonly string[] Texts =
    [
        "", " ", "fuzz", "RPC_TirarCarta", "RPC_EnviarBaralla", "GameMultiplayer", "Time", "\u202Eevil", "a\u200Bb", "x\u2028y",
        "\0", "\u001b[2J", "\uD800", "🂡", "ﾠ", new string('k', 70), new string('n', 5000), "../../etc/passwd", "%s%n{0}",
    ];

    private readonly Random _random = new(seed);

    /// <summary>The room the fuzzing connection tries to reach with its calls.</summary>
    public string Room { get; set; } = "fuzz";

    /// <summary>The next frame.</summary>
    public byte[] Next()
    {
        var roll = _random.Next(100);
        if (roll < 3)
            return RawSocket.Frame(PingMessage.Instance);
        if (roll < 6)
            return RawSocket.Frame(Garbage());
        var frame = RawSocket.Frame(new InvocationMessage(Pick(Methods), Arguments()));
        if (roll < 12)
            Mutate(frame);
        return frame;
    }

    private object?[] Arguments()
    {
        var count = _random.Next(100) < 70 ? _random.Next(1, 4) : _random.Next(0, 7);
        var args = new object?[count];
        for (var i = 0; i < count; i++)
            args[i] = Value(0);
        return args;
    }

    private object? Value(int depth) => _random.Next(depth > 1 ? 7 : 12) switch
    {
        0 => null,
        1 => _random.Next(),
        2 => _random.NextInt64(),
        3 => _random.Next(2) == 0,
        4 or 5 => _random.Next(4) == 0 ? Room : Pick(Texts),
        6 => Payload(),
        7 => new Dictionary<string, byte[]> { [Pick(Texts)] = Payload(), [Pick(Texts)] = Payload() },
        8 => new NewRoom { Name = _random.Next(3) == 0 ? Room : Pick(Texts), MaxPlayers = _random.Next(-2, 9), PlayerTtlMs = _random.Next(-5, 400_000) },
        9 => new HelloRequest { Nickname = Pick(Texts), RejoinToken = _random.Next(3) == 0 ? Pick(Texts) : null, LastCallSeq = _random.NextInt64() },
        10 => new RoomOptionsChange { IsOpen = _random.Next(2) == 0, PlayerTtlMs = _random.Next(-5, 400_000) },
        _ => new[] { Value(depth + 1), Value(depth + 1) },
    };

    /// <summary>A wire payload: a well-formed one, or one cut, flipped or given a lying header.</summary>
    private byte[] Payload()
    {
        object?[] values = [_random.Next(), Pick(Texts), new Dictionary<object, object?> { [_random.Next(5)] = "v" }, new byte[_random.Next(8)], _random.NextDouble()];
        var payload = WireWriter.EncodeArgs(values.Take(_random.Next(1, values.Length + 1)).ToArray());
        switch (_random.Next(8))
        {
            case 0:
                return payload[.._random.Next(payload.Length)];
            case 1:
                payload[_random.Next(payload.Length)] ^= (byte)(1 << _random.Next(8));
                return payload;
            case 2:
                // A custom value: a card, a card of the wrong size, or a type nobody knows.
                var code = _random.Next(3) == 0 ? (byte)_random.Next(256) : KnownCustomTypes.Card;
                var body = _random.Next(3) == 0 ? _random.Next(12) : KnownCustomTypes.CardLength;
                return [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Custom, code, 0, 0, 0, (byte)body, .. new byte[body]];
            case 3:
                // A map with the same key twice.
                return [(byte)WireTag.Array, 0, 0, 0, 1, (byte)WireTag.Map, 0, 0, 0, 2, 1, 0, 0, 0, 7, 0, 1, 0, 0, 0, 7, 0];
            case 4:
                return [(byte)WireTag.Array, 0x7F, 0xFF, 0xFF, 0xFF];
            default:
                return payload;
        }
    }

    private byte[] Garbage()
    {
        var bytes = new byte[_random.Next(1, 24)];
        _random.NextBytes(bytes);
        return bytes;
    }

    private void Mutate(byte[] frame)
    {
        // Keep the size prefix so the frame stays one frame; spoil what is inside it.
        for (var i = 0; i < 1 + _random.Next(3); i++)
        {
            var at = Math.Min(frame.Length - 1, 2 + _random.Next(Math.Max(1, frame.Length - 2)));
            frame[at] = (byte)_random.Next(256);
        }
    }

    private string Pick(string[] items) => items[_random.Next(items.Length)];

    /// <summary>A printable account of a frame, for a failing test's message.</summary>
    public static string Describe(byte[] frame) => Convert.ToHexString(frame.AsSpan(0, Math.Min(frame.Length, 48))) + (frame.Length > 48 ? "…" : "") + $" ({frame.Length} bytes)";
}
