using Baralla.Server.Match;

namespace Baralla.Server.Cluster;

/// <summary>
/// Joins this process to a service shared by several when the configuration key "Cluster:Redis" names a
/// Redis endpoint (--Cluster:Redis=127.0.0.1:6379, Cluster__Redis=..., or appsettings.json). Without it the
/// process is alone, with its state in memory. The rooms' rules are the same either way: only where the
/// state lives, how notices reach another node's players, and the clock change.
/// </summary>
public static class ClusterSetup
{
    public const string RedisKey = "Cluster:Redis";
    public const string PrefixKey = "Cluster:Prefix";

    /// <summary>How many threads run the rooms' rules on a clustered node at start; more start while requests queue.</summary>
    public const string ThreadsKey = "Cluster:Threads";

    public const int DefaultThreads = 64;

    /// <summary>How many rules threads a clustered node may grow to while requests queue.</summary>
    public const string MaxThreadsKey = "Cluster:MaxThreads";

    public const int DefaultMaxThreads = 256;

    /// <summary>The process exits with this code when it is told to join a cluster whose Redis cannot be reached.</summary>
    public const int UnavailableExitCode = 3;

    public static bool IsClustered(IConfiguration configuration) => !string.IsNullOrWhiteSpace(configuration[RedisKey]);

    /// <summary>Connects to the cluster's Redis now, so that a node that cannot reach it stops at once with a
    /// clear message instead of running alone; throws <see cref="ClusterUnavailableException"/> then.</summary>
    public static IServiceCollection AddCluster(this IServiceCollection services, IConfiguration configuration)
    {
        var endpoint = configuration[RedisKey]!.Trim();
        var prefix = string.IsNullOrWhiteSpace(configuration[PrefixKey]) ? "baralla" : configuration[PrefixKey]!.Trim();
        var node = ClusterNode.Connect(endpoint, prefix);
        // The rules wait on Redis under the store's locks: they run on threads of their own, so the pool keeps
        // carrying the sockets and Redis's replies however many requests wait.
        var threads = int.TryParse(configuration[ThreadsKey], out var t) && t > 0 ? t : DefaultThreads;
        var most = int.TryParse(configuration[MaxThreadsKey], out var m) && m > 0 ? m : DefaultMaxThreads;
        services.AddSingleton<RequestRunner>(_ => new RequestRunner.Dedicated(threads, most));
        services.AddSingleton(_ => node);
        services.AddSingleton<RedisRoomStore>();
        services.AddSingleton<IRoomStore>(sp => sp.GetRequiredService<RedisRoomStore>());
        services.AddSingleton(sp => new ServerClock(sp.GetRequiredService<MatchOptions>(), SharedClock.Elapsed(node)));
        services.AddHostedService<NodeWatch>();
        return services;
    }
}
