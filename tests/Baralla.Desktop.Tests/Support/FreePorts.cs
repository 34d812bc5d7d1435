using System.Net;
using System.Net.Sockets;

namespace Baralla.Desktop.Tests;

/// <summary>A port on the loopback that nothing listened on a moment ago, for a server a test starts.</summary>
internal static class FreePorts
{
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
