using System.Threading.Channels;
using Baralla.Online.Wire;
using Baralla.Server.Match;

namespace Baralla.Server.Players;

/// <summary>
/// Stores the results of the matches the referee saw end, one after the other, away from the rooms' locks:
/// a result is written once (its id makes a second write change nothing), both ratings move in the same
/// transaction, and then each player still connected learns its result and new rating. A store that fails
/// is tried again and again, for as long as the server runs; an unrated match (a player without a key) is
/// not stored.
/// </summary>
public sealed class ResultRecorder(IPlayerStore store, IServiceProvider services, ILogger<ResultRecorder> log) : BackgroundService, IMatchResults
{
    private static readonly TimeSpan LongestPause = TimeSpan.FromMinutes(1);

    private readonly Channel<FinishedMatch> _queue = Channel.CreateUnbounded<FinishedMatch>(new UnboundedChannelOptions { SingleReader = true });
    private int _pending;

    /// <summary>Results handed in and not yet stored.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public void Finished(FinishedMatch match)
    {
        if (match.Match.Result(match.At) == null)
            return;
        Interlocked.Increment(ref _pending);
        _queue.Writer.TryWrite(match);
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        try
        {
            await foreach (var finished in _queue.Reader.ReadAllAsync(stopping).ConfigureAwait(false))
            {
                await RecordAsync(finished, stopping).ConfigureAwait(false);
                Interlocked.Decrement(ref _pending);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            while (_queue.Reader.TryRead(out var left))
                log.LogError("The server stops before the result {Result} of room {Room} could be stored.", left.Match.Id, left.RoomName);
        }
    }

    private async Task RecordAsync(FinishedMatch finished, CancellationToken stopping)
    {
        var result = finished.Match.Result(finished.At)!;
        var pause = TimeSpan.FromSeconds(1);
        RecordedResult recorded;
        while (true)
        {
            try
            {
                recorded = await store.RecordAsync(result, stopping).ConfigureAwait(false);
                break;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "The result {Result} of room {Room} could not be stored; trying again in {Pause}.", result.Id, finished.RoomName, pause);
                await Task.Delay(pause, stopping).ConfigureAwait(false);
                pause = TimeSpan.FromTicks(Math.Min(LongestPause.Ticks, pause.Ticks * 2));
            }
        }
        // Players by their public ids (never their keys), so an operator can tell whose rating moved.
        log.LogInformation("Result {Result} stored: {Player1} {Points1}-{Points2} {Player2}, ratings {Before1}->{After1} and {Before2}->{After2}.", result.Id,
            result.Player1, result.Points1, result.Points2, result.Player2, recorded.First.Before, recorded.First.After, recorded.Second.Before, recorded.Second.After);
        services.GetRequiredService<MatchRooms>().TellResult(finished, [View(finished, recorded, 0), View(finished, recorded, 1)]);
    }

    private static RecordedResultView View(FinishedMatch finished, RecordedResult recorded, int seat)
    {
        var result = recorded.Result;
        var change = seat == 0 ? recorded.First : recorded.Second;
        var winner = result.Winner;
        return new RecordedResultView(finished.Match.Users[seat], new RatedPlayer(change.PlayerId, change.After, change.Provisional), new MatchResultMessage
        {
            ResultId = result.Id,
            Points = seat == 0 ? result.Points1 : result.Points2,
            OpponentPoints = seat == 0 ? result.Points2 : result.Points1,
            Outcome = winner == 0 ? 0 : winner == seat + 1 ? 1 : -1,
            Forfeit = result.ForfeitedBy != 0,
            RatingBefore = change.Before,
            RatingAfter = change.After,
            Provisional = change.Provisional,
        });
    }
}
