namespace RummyNine.Server.Tests.Cluster;

/// <summary>
/// A test class whose every test gets its own two-process cluster, since a test may stop one of the processes.
/// Without Redis or PostgreSQL on the machine nothing starts and <see cref="ClusterFactAttribute"/> skips the tests.
/// </summary>
public abstract class TwoProcessClusterTest : IAsyncLifetime
{
    private protected TwoProcessCluster cluster = null!;

    /// <summary>Further settings of both servers, for a test class that needs its own.</summary>
    private protected virtual IReadOnlyList<string> ServerSettings => [];

    public async Task InitializeAsync()
    {
        if (ThrowAwayRedis.Binary is null || ThrowAwayPostgres.BinFolder is null) return;
        cluster = await TwoProcessCluster.StartAsync(ServerSettings);
    }

    public async Task DisposeAsync()
    {
        if (cluster is not null) await cluster.DisposeAsync();
    }
}

