namespace RummyNine.Server.Tests.Cluster;

/// <summary>A test that needs Redis and PostgreSQL from Debian's packages (scripts/test.sh installs both); skipped, saying so, where either is missing.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (ThrowAwayRedis.Binary is null) Skip = "redis-server is not installed (apt-get install redis-server; scripts/test.sh does it)";
        else if (ThrowAwayPostgres.BinFolder is null) Skip = "PostgreSQL is not installed (apt-get install postgresql; scripts/test.sh does it)";
    }
}
