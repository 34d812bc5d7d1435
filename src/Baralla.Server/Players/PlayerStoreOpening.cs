namespace Baralla.Server.Players;

/// <summary>
/// Opens the player store and brings its schema up to date as the server starts, before anything listens: a
/// store that cannot be opened stops the server there, with the reason, rather than later in a match.
/// </summary>
internal sealed class PlayerStoreOpening(PlayerDatabase database, ILogger<PlayerStoreOpening> log) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancel)
    {
        int before;
        try
        {
            before = await PlayerSchema.MigrateAsync(database, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogCritical("The player store ({Database}) could not be opened: {Reason}", database.Description, e.Message);
            throw new ServerStartException($"The player store ({database.Description}) could not be opened: {e.Message}", e);
        }
        log.LogInformation("Players are kept in the {Database} (schema step {Before}, now {After}).", database.Description, before, PlayerSchema.Steps.Count);
    }

    public Task StartAsync(CancellationToken cancel) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancel) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancel) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancel) => Task.CompletedTask;
}
