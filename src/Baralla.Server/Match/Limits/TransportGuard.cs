using System.IO.Pipelines;
using Baralla.Online.Wire;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;

namespace Baralla.Server.Match.Limits;

/// <summary>
/// Stands between the socket and the hub for every connection: counts it at the <see cref="Door"/>, meters
/// its frames (<see cref="FrameMeter"/>) and closes it when it has not said hello in time. Everything here is
/// per connection and per process.
/// </summary>
public sealed class TransportGuard(Door door, HubOutbox outbox, LogLimiter logs, MatchOptions options)
{
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ticket = door.Enter(connection.ConnectionId, connection.GetHttpContext()?.Connection.RemoteIpAddress);
        connection.Features.Set(ticket);
        var stopped = 0;
        void Stop(int cause, string reason)
        {
            if (Interlocked.Exchange(ref stopped, 1) != 0)
                return;
            // By address: a crowd of connections that are cut costs a line an address, not one each.
            logs.Warn(ticket.Address, "cut " + cause, $"closed connection {connection.ConnectionId}: {reason}.");
            door.Cut(ticket);
            if (!outbox.Close(connection.ConnectionId, cause, reason))
                connection.Abort();
        }
        // A rate of 0 turns the meter off, for measuring what it costs.
        if (options.FloodRatePerSecond > 0)
        {
            var transport = connection.Transport;
            connection.Transport = new DuplexPipe(new FrameMeter(transport.Input, options, Stop, connection.ConnectionClosed), transport.Output);
        }
        _ = CloseUnlessGreetedAsync(ticket, connection, Stop);
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            door.Leave(ticket);
        }
    };

    private async Task CloseUnlessGreetedAsync(ConnectionTicket ticket, ConnectionContext connection, Action<int, string> stop)
    {
        try
        {
            // Each connection gets the time and up to half as much again, at random: a crowd opened at once
            // and silent is then closed over a few seconds, not all in one instant that everyone else waits behind.
            var timeout = Math.Max(1, options.HelloTimeoutMs);
            await Task.Delay(timeout + Random.Shared.Next(timeout / 2 + 1), connection.ConnectionClosed).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!ticket.Greeted)
            stop(MatchCodes.HelloTimeout, $"no hello within {options.HelloTimeoutMs} ms");
    }

    private sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }
}
