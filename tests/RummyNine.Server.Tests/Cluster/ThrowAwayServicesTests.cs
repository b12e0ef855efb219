/*
 * Exercises the PostgreSQL and Redis helpers directly, with no game server: one start is made to
 * fail to check its message, the other must yield reachable services.
 */
namespace RummyNine.Server.Tests.Cluster;

/// <summary>The throw-away PostgreSQL and Redis the cluster tests start: a start that fails says why.</summary>
public sealed class ThrowAwayServicesTests
{
    [ClusterFact]
    public async Task A_postgres_that_cannot_start_fails_with_its_own_log()
    {
        // Only the start fails, after initdb has succeeded; the log lacks "could not bind", so no
        // other port is tried.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => ThrowAwayPostgres.StartAsync("-c max_connections=-5"));
        Assert.Contains("PostgreSQL's log", failure.Message);
        // The helper's own text names the tool but not its arguments, so this word must come from
        // the server's output.
        Assert.Contains("max_connections", failure.Message);
    }

    [ClusterFact]
    public async Task A_postgres_and_a_redis_start_and_answer_on_their_ports()
    {
        using var pg = await ThrowAwayPostgres.StartAsync();
        using var redis = await ThrowAwayRedis.StartAsync();
        // initdb creates the "postgres" database, so nothing has to be created first.
        await using (var db = new Npgsql.NpgsqlConnection(pg.ConnectionString("postgres")))
        {
            await db.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand("select 1", db);
            Assert.Equal(1, await command.ExecuteScalarAsync());
        }
        using var probe = new System.Net.Sockets.TcpClient();
        // A refused connection throws and fails the test; no Redis command is sent.
        await probe.ConnectAsync(System.Net.IPAddress.Loopback, redis.Port);
    }
}
