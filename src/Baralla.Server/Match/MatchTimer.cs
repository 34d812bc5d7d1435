/*
 * Calls the rooms' tick at a fixed interval in one background loop until the host stops, so one
 * tick ends before the next begins.
 */
namespace Baralla.Server.Match;

/// <summary>Lets time pass for the rooms: held seats, empty rooms and the lobby's counters.</summary>
public sealed class MatchTimer(MatchRooms rooms, MatchOptions options, ILogger<MatchTimer> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // A setting of 0 or below would make the timer throw, so 5 ms is the shortest period.
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Max(5, options.TimerIntervalMs)));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                // Caught inside the loop, since an exception escaping here would end all later
                // ticks.
                try
                {
                    rooms.Tick();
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
