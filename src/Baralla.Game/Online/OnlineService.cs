using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Navigation;
using Baralla.Online.Wire;

namespace Baralla.Online;

/// <summary>
/// The match service client of the running game, one per runtime, made on first use. The host says where
/// the service is (<see cref="Server"/>); by default it is the game's own address on this machine.
/// </summary>
public static class OnlineService
{
    private static readonly RuntimeLocal<IMatchClient?> s_client = new(() => null);
    private static readonly RuntimeLocal<Func<CancellationToken, Task<Uri>>?> s_server = new(() => null);
    private static readonly RuntimeLocal<ServerAddresses?> s_servers = new(() => null);

    private static readonly RuntimeLocal<Uri?> s_address = new(() => null);

    public static Uri DefaultAddress { get; } = new(MatchHubNames.DefaultServerUrl + "/");

    /// <summary>Where the service is looked for, to tell the player before an address has been found (or when
    /// none could be): the host's --server or the game's own local address.</summary>
    public static Uri Address
    {
        get => s_address.Value ?? DefaultAddress;
        set => s_address.Value = value;
    }

    /// <summary>Finds the service's address when the client first connects; the desktop host may start the
    /// game's own service there first.</summary>
    public static Func<CancellationToken, Task<Uri>> Server
    {
        get => s_server.Value ?? (_ => Task.FromResult(DefaultAddress));
        set => s_server.Value = value;
    }

    /// <summary>All the service's addresses (its nodes), in the order to try them, when the host knows more
    /// than one; otherwise <see cref="Server"/>'s.</summary>
    public static ServerAddresses Servers
    {
        get => s_servers.Value ?? (async cancel => [await Server(cancel).ConfigureAwait(false)]);
        set => s_servers.Value = value;
    }

    /// <summary>Closes the running game's client, if it was made; the host calls it when the game quits.</summary>
    public static void Shutdown()
    {
        if (s_client.Value is not IAsyncDisposable client)
            return;
        s_client.Value = null;
        try
        {
            client.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException e)
        {
            Logs.warn($"The match client did not close cleanly: {e.InnerException?.Message}");
        }
    }

    /// <summary>The running game's client; the screens reach the service only through it.</summary>
    public static IMatchClient? ClientOrNull => s_client.Value;

    public static IMatchClient Client
    {
        get
        {
            if (s_client.Value is { } client)
                return client;
            var runtime = Runtime.Current ?? throw new InvalidOperationException("The match client belongs to a running game.");
            client = new MatchClient(runtime, Servers);
            Client = client;
            return client;
        }
        set
        {
            s_client.Value = value;
            if (value == null)
                return;
            value.Refused += ServiceStoreNotice.Show;
            // The back key and the screens ask through these whether a room is to be left.
            SceneManagerMirot.IsInRoom = () => value.InRoom;
            SceneManagerMirot.LeaveRoom = value.LeaveRoom;
        }
    }
}
