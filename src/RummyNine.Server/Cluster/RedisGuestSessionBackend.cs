using System.Globalization;
using RummyNine.Server.Accounts.Guests;
using StackExchange.Redis;

namespace RummyNine.Server.Cluster;

/// <summary>
/// Guest sessions in the cluster's Redis, so a guest whose process stops carries on through another one. Redis
/// drops each at its end; <see cref="GuestSessionStore.MaxSessionsKey"/> bounds the sessions counted within a lifetime.
/// </summary>
public sealed class RedisGuestSessionBackend(ClusterRedis redis, IConfiguration configuration) : IGuestSessionBackend
{
    private int MaxSessions => configuration.GetValue(GuestSessionStore.MaxSessionsKey, 100_000);

    public async Task<bool> TryAddAsync(string tokenHash, GuestSession session, long nowUnixMs)
    {
        var db = await redis.DatabaseAsync();
        var lifetime = TimeSpan.FromMilliseconds(Math.Max(1, session.ExpiresAtUnixMs - nowUnixMs));
        // A count of the sessions made within one lifetime: a cheap cluster-wide bound on what Redis holds.
        var counter = redis.Key("guests", "count:" + (nowUnixMs / (long)lifetime.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
        var made = await db.StringIncrementAsync(counter);
        if (made == 1) await db.KeyExpireAsync(counter, lifetime * 2);
        if (made > MaxSessions) return false;
        var value = session.PlayerId + "|" + session.ExpiresAtUnixMs.ToString(CultureInfo.InvariantCulture);
        return await db.StringSetAsync(redis.Key("guest", tokenHash), value, lifetime, When.NotExists);
    }

    public async Task<GuestSession?> FindAsync(string tokenHash, long nowUnixMs)
    {
        var db = await redis.DatabaseAsync();
        var value = (string?)await db.StringGetAsync(redis.Key("guest", tokenHash));
        if (value is null || value.IndexOf('|') is var bar && bar <= 0) return null;
        if (!long.TryParse(value.AsSpan(bar + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires) || expires <= nowUnixMs) return null;
        return new GuestSession(value[..bar], expires);
    }
}
