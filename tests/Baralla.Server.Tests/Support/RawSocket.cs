using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Baralla.Server.Tests;

/// <summary>
/// A lying client below SignalR's client: a WebSocket to the hub on which it writes whatever frames it likes
/// (well-formed invocations, pings, unknown message types, garbage), from any loopback address, reading the
/// server's frames only if told to. The attack bench uses it too.
/// </summary>
public sealed class RawSocket : IAsyncDisposable
{
    private static readonly MessagePackHubProtocol Protocol = new();
    private readonly ClientWebSocket _socket;
    private readonly CancellationTokenSource _life = new();
    private readonly MemoryStream _kept = new();
    private long _received;

    private RawSocket(ClientWebSocket socket) => _socket = socket;

    /// <summary>Bytes the server sent, while reading.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Completes when the server closed the connection (seen only while reading, or by a failed send).</summary>
    public TaskCompletionSource Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool IsOpen => _socket.State == WebSocketState.Open && !Closed.Task.IsCompleted;

    /// <param name="from">The local address to connect from (any of 127.0.0.0/8 on loopback).</param>
    /// <param name="handshake">Sends the MessagePack handshake first.</param>
    /// <param name="read">Reads what the server sends; a client that does not read lets it pile up.</param>
    /// <param name="receiveBuffer">The socket's receive buffer, small for a reader that should back up soon.</param>
    public static async Task<RawSocket> ConnectAsync(Uri server, IPAddress? from = null, bool handshake = true, bool read = true, int receiveBuffer = 0)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    if (receiveBuffer > 0)
                        socket.ReceiveBufferSize = receiveBuffer;
                    if (from != null)
                        socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var ws = new ClientWebSocket();
        var address = new UriBuilder(new Uri(server, "match")) { Scheme = server.Scheme == "https" ? "wss" : "ws" }.Uri;
        using var invoker = new HttpMessageInvoker(handler, disposeHandler: false);
        await ws.ConnectAsync(address, invoker, CancellationToken.None).ConfigureAwait(false);
        var raw = new RawSocket(ws);
        if (handshake)
            await raw.SendAsync("{\"protocol\":\"messagepack\",\"version\":1}\u001e"u8.ToArray()).ConfigureAwait(false);
        if (read)
            _ = raw.ReadAsync();
        return raw;
    }

    /// <summary>A call as SignalR's client writes it (no answer asked for).</summary>
    public Task InvokeAsync(string target, params object?[] args) => SendAsync(Frame(new InvocationMessage(target, args)));

    public Task PingAsync() => SendAsync(Frame(PingMessage.Instance));

    /// <summary>One SignalR message, framed.</summary>
    public static byte[] Frame(HubMessage message)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Protocol.WriteMessage(message, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A frame of the MessagePack protocol around any payload: its size, then the payload.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        var bytes = new List<byte>(payload.Length + 5);
        var size = (uint)payload.Length;
        do
        {
            var b = (byte)(size & 0x7F);
            size >>= 7;
            bytes.Add(size > 0 ? (byte)(b | 0x80) : b);
        }
        while (size > 0);
        bytes.AddRange(payload.ToArray());
        return [.. bytes];
    }

    /// <summary>Writes bytes as one binary WebSocket message; false when the connection is gone.</summary>
    public async Task<bool> TrySendAsync(byte[] bytes)
    {
        try
        {
            await SendAsync(bytes).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            Closed.TrySetResult();
            return false;
        }
    }

    public Task SendAsync(byte[] bytes) => _socket.SendAsync(bytes, WebSocketMessageType.Binary, true, _life.Token);

    private async Task ReadAsync()
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer, _life.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                Interlocked.Add(ref _received, result.Count);
                lock (_kept)
                {
                    if (_kept.Length < 1 << 20)
                        _kept.Write(buffer, 0, result.Count);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // Closed under the read.
        }
        Closed.TrySetResult();
    }

    /// <summary>The notice that said why the server closed the connection, if it came (while reading).</summary>
    public DisconnectMessage? Disconnect()
    {
        byte[] bytes;
        lock (_kept)
            bytes = _kept.ToArray();
        // The handshake's answer first, then MessagePack frames.
        var start = Array.IndexOf(bytes, (byte)0x1E) + 1;
        var input = new ReadOnlySequence<byte>(bytes, start, bytes.Length - start);
        var binder = new NoticeBinder();
        DisconnectMessage? found = null;
        while (Protocol.TryParseMessage(ref input, binder, out var message))
        {
            if (message is InvocationMessage { Target: MatchHubNames.OnDisconnect, Arguments: [DisconnectMessage notice] })
                found = notice;
        }
        return found;
    }

    /// <summary>Reads the disconnect notice's argument and passes over everything else.</summary>
    private sealed class NoticeBinder : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            methodName == MatchHubNames.OnDisconnect ? [typeof(DisconnectMessage)] : throw new InvalidOperationException("not read");

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }

    public async ValueTask DisposeAsync()
    {
        // Aborted first: cancelling a pending read of an open socket could wait on that very read.
        _socket.Abort();
        await _life.CancelAsync().ConfigureAwait(false);
        _socket.Dispose();
        _life.Dispose();
    }
}
