using StackExchange.Redis;

namespace RummyNine.Server.Cluster;

/// <summary>
/// Whether this server is one process of a cluster. With no Redis configured it is the embedded default
/// (one silo, state in memory); with one, the silos find each other through Redis, SignalR sends through
/// its backplane, and what every process must agree on (guest sessions, request limits) lives there too.
/// </summary>
public static class ClusterSettings
{
    /// <summary>A Redis connection string (<c>host:port,password=...</c>); empty: the server runs alone.</summary>
    public const string RedisKey = "Cluster:Redis";

    public static string? RedisOf(IConfiguration configuration) =>
        string.IsNullOrWhiteSpace(configuration[RedisKey]) ? null : configuration[RedisKey];

    /// <summary>The parsed connection string; a Redis that restarts is waited for, never a reason to stop the server.</summary>
    public static ConfigurationOptions Options(string connectionString)
    {
        var options = ConfigurationOptions.Parse(connectionString);
        options.AbortOnConnectFail = false;
        return options;
    }

    /// <summary>Where Redis is, for the log: endpoints only, never the password.</summary>
    public static string Describe(string connectionString) =>
        string.Join(", ", ConfigurationOptions.Parse(connectionString).EndPoints.Select(e => e.ToString()));
}
