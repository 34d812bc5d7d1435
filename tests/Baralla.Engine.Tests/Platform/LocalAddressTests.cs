using System.Net;
using System.Net.Sockets;

namespace Baralla.Engine.Tests.Platform;

public sealed class LocalAddressTests
{
    [Fact]
    public async Task A_local_port_nobody_listens_on_is_refused_and_one_that_listens_is_left_to_the_request()
    {
        // Held but not listened on: every connection to it is refused, and no other test can take it.
        using var held = new Socket(SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var refusedPort = ((IPEndPoint)held.LocalEndPoint!).Port;
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var listening = ((IPEndPoint)listener.LocalEndpoint).Port;

        var refused = await LocalAddress.RefusedAsync(new Uri($"http://127.0.0.1:{refusedPort}/notification"), CancellationToken.None);
        var named = await LocalAddress.RefusedAsync(new Uri($"http://localhost:{refusedPort}/"), CancellationToken.None);
        var answered = await LocalAddress.RefusedAsync(new Uri($"http://127.0.0.1:{listening}/notification"), CancellationToken.None);

        Assert.Contains($"127.0.0.1:{refusedPort}", refused);
        Assert.NotNull(named);
        Assert.Null(answered);
    }

    [Theory]
    [InlineData("http://192.0.2.1:5757/")] // elsewhere: the request itself goes there
    [InlineData("https://127.0.0.1:1/")]   // TLS is the request's to set up
    public async Task An_address_elsewhere_or_over_tls_is_never_probed(string address)
    {
        // A probe of the unroutable address would wait for the system's connect timeout instead.
        using var soon = new CancellationTokenSource(TimeSpan.FromSeconds(30));

        Assert.Null(await LocalAddress.RefusedAsync(new Uri(address), soon.Token));
    }
}
