/*
 * Starts a server, requests its health path over HTTP and requires a success status with a body of
 * exactly "ok".
 */
namespace Baralla.Server.Tests;

public class HealthTests
{
    [Fact]
    public async Task Health_answers_ok_on_the_port_it_was_given()
    {
        await using var server = await RunningServer.StartAsync();
        using var http = server.NewHttpClient();

        var reply = await http.GetAsync("health");

        Assert.True(reply.IsSuccessStatusCode);
        Assert.Equal("ok", await reply.Content.ReadAsStringAsync());
    }
}
