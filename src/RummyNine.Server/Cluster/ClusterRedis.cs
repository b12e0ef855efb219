using StackExchange.Redis;

namespace RummyNine.Server.Cluster;

/// <summary>
/// The Redis connection the cluster's shared state uses, and the key prefix that keeps one cluster's keys apart
/// from another's on the same Redis. Connects on first use.
/// </summary>
public sealed class ClusterRedis(string connectionString, string clusterId) : IAsyncDisposable
{
    private readonly Lazy<Task<ConnectionMultiplexer>> connection =
        new(() => ConnectionMultiplexer.ConnectAsync(ClusterSettings.Options(connectionString)));

    public string Prefix { get; } = "rummynine:" + clusterId + ":";

    public async Task<IDatabase> DatabaseAsync() => (await connection.Value).GetDatabase();

    public RedisKey Key(string kind, string name) => Prefix + kind + ":" + name;

    public async ValueTask DisposeAsync()
    {
        if (connection.IsValueCreated) await (await connection.Value).DisposeAsync();
    }
}
