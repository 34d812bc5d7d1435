namespace Baralla.Engine;

/// <summary>
/// Services on this machine are asked over a plain connection first: when nothing listens there, the
/// answer is known without the HTTP stack, the TLS stack it brings, or a JSON reader, which a game that
/// answers its services itself (or plays without them) then never loads.
/// </summary>
public static class LocalAddress
{
    /// <summary>For an address on this machine, a plain connection first: when it is refused, the reason,
    /// found without the HTTP stack; null when something listens there or the address is elsewhere.</summary>
    public static async Task<string?> RefusedAsync(Uri uri, CancellationToken cancel)
    {
        if (!uri.IsLoopback || uri.Scheme != "http")
            return null;
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        try
        {
            var address = uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
                ? System.Net.IPAddress.Parse(uri.DnsSafeHost)
                : System.Net.IPAddress.Loopback;
            await socket.ConnectAsync(address, uri.Port, cancel).ConfigureAwait(false);
            return null;
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode is System.Net.Sockets.SocketError.ConnectionRefused or System.Net.Sockets.SocketError.NetworkUnreachable)
        {
            return $"{e.Message} ({uri.IdnHost}:{uri.Port})";
        }
        catch (System.Net.Sockets.SocketException)
        {
            // Anything else is left to the real request, which says it in its own words.
            return null;
        }
    }
}
