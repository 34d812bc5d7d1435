using System.Net;
using System.Net.Sockets;

namespace Baralla.Server.Tests;

/// <summary>
/// A loopback relay between clients and the server that a test can cut: <see cref="Cut"/> drops every open
/// connection, as a network that fails does, and while <see cref="Down"/> new connections are refused.
/// </summary>
internal sealed class FlakyLink : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick, so the real port is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();

    public FlakyLink(Uri target)
    {
        _target = target;
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = AcceptAsync();
    }

    public Uri Address { get; }

    /// <summary>
    /// Read when a connection arrives; setting it leaves open connections alone.
    /// </summary>
    public volatile bool Down;

    /// <summary>While on, what clients send is taken and dropped, as by a connection that died without a word:
    /// the sender's writes succeed and nothing arrives.</summary>
    public volatile bool Swallow;

    public void Cut()
    {
        lock (_open)
        {
            foreach (var c in _open)
                c.Client.Close(0);
            // Pairs that ended by themselves stay listed until now; closing them again does
            // nothing.
            _open.Clear();
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            if (Down)
            {
                inbound.Client.Close(0);
                continue;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(_target.Host, _target.Port);
            }
            catch (SocketException)
            {
                inbound.Dispose();
                continue;
            }
            lock (_open)
            {
                _open.Add(inbound);
                _open.Add(outbound);
            }
            _ = CopyAsync(inbound, outbound, upstream: true);
            _ = CopyAsync(outbound, inbound, upstream: false);
        }
    }

    private async Task CopyAsync(TcpClient from, TcpClient to, bool upstream)
    {
        try
        {
            var buffer = new byte[16 * 1024];
            var source = from.GetStream();
            var sink = to.GetStream();
            int read;
            while ((read = await source.ReadAsync(buffer)) > 0)
            {
                if (upstream && Swallow)
                    continue;
                await sink.WriteAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception)
        {
            // Cut.
        }
        from.Client.Close(0);
        to.Client.Close(0);
    }

    public ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        Cut();
        return ValueTask.CompletedTask;
    }
}
