using System.Text.Json;
using RummyNine.Server.Cluster;
using StackExchange.Redis;

namespace RummyNine.Server.Presence;

/// <summary>
/// The presence directory's copy in the cluster's Redis: one hash of the players shown online (by connection) and
/// one of the open invitations (by host account). Writes go out in the order the directory makes them, without
/// waiting for an answer; one that Redis misses only leaves that player or invitation out of a later take-over.
/// </summary>
public sealed class RedisPresenceBackup(ClusterRedis redis, ILogger<RedisPresenceBackup> log) : IPresenceBackup
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General);

    private RedisKey ShownKey => redis.Key("presence", "shown");
    private RedisKey InvitationsKey => redis.Key("presence", "invitations");

    // Set once the connection is there; the directory takes over before it writes anything.
    private IDatabase? db;

    public async Task<PresenceBackupContent> TakeOverAsync()
    {
        db = await redis.DatabaseAsync();
        // Read and emptied at once: what the new directory writes from now on is its own.
        var take = db.CreateTransaction();
        var shown = take.HashGetAllAsync(ShownKey);
        var invitations = take.HashGetAllAsync(InvitationsKey);
        _ = take.KeyDeleteAsync([ShownKey, InvitationsKey]);
        if (!await take.ExecuteAsync()) return PresenceBackupContent.Empty;
        var players = (await shown).Select(e => Read<BackedPlayer>(e.Value)).OfType<BackedPlayer>().ToList();
        var open = new Dictionary<string, BackedInvitation>(StringComparer.Ordinal);
        foreach (var e in await invitations)
            if (Read<BackedInvitation>(e.Value) is { } invitation) open[e.Name.ToString()] = invitation;
        return new PresenceBackupContent(players, open);
    }

    public void Shown(BackedPlayer player) =>
        db?.HashSetAsync(ShownKey, player.Card.ConnectionId, JsonSerializer.Serialize(player, Json), flags: CommandFlags.FireAndForget);

    public void NotShown(string connectionId) => db?.HashDeleteAsync(ShownKey, connectionId, CommandFlags.FireAndForget);

    public void Invitation(string hostAccountId, BackedInvitation? invitation)
    {
        if (invitation is null) db?.HashDeleteAsync(InvitationsKey, hostAccountId, CommandFlags.FireAndForget);
        else db?.HashSetAsync(InvitationsKey, hostAccountId, JsonSerializer.Serialize(invitation, Json), flags: CommandFlags.FireAndForget);
    }

    private T? Read<T>(RedisValue value) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(value.ToString(), Json);
        }
        catch (JsonException e)
        {
            log.LogWarning(e, "Presence: an unreadable entry of the directory's copy was left out");
            return null;
        }
    }
}
