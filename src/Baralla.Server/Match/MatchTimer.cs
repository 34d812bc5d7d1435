using Baralla.Server.Match.Limits;

namespace Baralla.Server.Match;

/// <summary>Lets time pass for the rooms (held seats, empty rooms, the lobby's list and counters) and for the
/// log's counts of lines left unwritten.</summary>
public sealed class MatchTimer(MatchRooms rooms, LogLimiter logs, MatchOptions options, ILogger<MatchTimer> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = TimeSpan.FromMilliseconds(Math.Max(5, options.TimerIntervalMs));
        using var timer = new PeriodicTimer(interval);
        var sweepEvery = Math.Max(1, (int)(1000 / interval.TotalMilliseconds));
        try
        {
            for (var tick = 1; await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false); tick++)
            {
                try
                {
                    rooms.Tick();
                    if (tick % sweepEvery == 0)
                        logs.Sweep();
                }
                catch (Exception e)
                {
                    log.LogError(e, "The room timer failed; it goes on at the next tick.");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }
}
