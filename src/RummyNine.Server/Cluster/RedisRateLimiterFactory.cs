using System.Globalization;
using RummyNine.Server.Accounts.Security;
using StackExchange.Redis;

namespace RummyNine.Server.Cluster;

/// <summary>Limits counted in the cluster's Redis, so a client gets the same budget however its requests are spread over the processes.</summary>
public sealed class RedisRateLimiterFactory(ClusterRedis redis, TimeProvider time) : IRateLimiterFactory
{
    public IKeyedRateLimiter Create(string name, int permits, TimeSpan window) => new RedisRateLimiter(redis, time, name, permits, window);
}

/// <summary>
/// A sliding window approximated by two fixed ones: the current window's count plus the previous window's, weighted by
/// how much of it still lies inside the sliding window. One script call per request, atomic in Redis.
/// </summary>
public sealed class RedisRateLimiter(ClusterRedis redis, TimeProvider time, string name, int permits, TimeSpan window) : IKeyedRateLimiter
{
    // KEYS[1] current window, KEYS[2] previous window; ARGV: permits, weight of the previous window (0..1), expiry in ms.
    private const string Script = """
        local current = tonumber(redis.call('GET', KEYS[1]) or '0')
        local previous = tonumber(redis.call('GET', KEYS[2]) or '0')
        if current + previous * tonumber(ARGV[2]) >= tonumber(ARGV[1]) then return 0 end
        redis.call('INCR', KEYS[1])
        redis.call('PEXPIRE', KEYS[1], ARGV[3])
        return 1
        """;

    public async ValueTask<bool> TryAcquireAsync(string key)
    {
        if (permits <= 0) return true;
        var span = (long)window.TotalMilliseconds;
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var index = now / span;
        var weight = 1.0 - (now % span) / (double)span;
        var db = await redis.DatabaseAsync();
        var result = await db.ScriptEvaluateAsync(Script,
            [redis.Key("rate", Window(key, index)), redis.Key("rate", Window(key, index - 1))],
            [permits, weight.ToString("R", CultureInfo.InvariantCulture), span * 2]);
        return (long)result == 1;
    }

    private string Window(string key, long index) => name + ":" + key + ":" + index.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
    }
}
