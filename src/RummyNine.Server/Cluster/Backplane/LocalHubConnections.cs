using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace RummyNine.Server.Cluster.Backplane;

/// <summary>
/// The connections of one hub on this process, with their groups and users. Sends read it without a lock; joining and
/// leaving (rare beside sends) take one, so a group emptied by one connection is never dropped under another joining it.
/// </summary>
public sealed class LocalHubConnections
{
    private readonly ConcurrentDictionary<string, LocalConnection> connections = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, LocalConnection>> groups = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, LocalConnection>> users = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, byte>> groupsOf = new(StringComparer.Ordinal);
    private readonly Lock membership = new();

    public LocalConnection? Find(string connectionId) => connections.GetValueOrDefault(connectionId);

    public LocalConnection Add(HubConnectionContext context)
    {
        var connection = new LocalConnection(context);
        connections[connection.ConnectionId] = connection;
        groupsOf[connection.ConnectionId] = new(StringComparer.Ordinal);
        if (context.UserIdentifier is { } user)
            lock (membership) users.GetOrAdd(user, _ => new(StringComparer.Ordinal))[connection.ConnectionId] = connection;
        return connection;
    }

    public void Remove(HubConnectionContext connection)
    {
        connections.TryRemove(connection.ConnectionId, out _);
        lock (membership)
        {
            if (groupsOf.TryRemove(connection.ConnectionId, out var joined))
                foreach (var group in joined.Keys) Leave(groups, group, connection.ConnectionId);
            if (connection.UserIdentifier is { } user) Leave(users, user, connection.ConnectionId);
        }
    }

    /// <summary>False when the connection is not on this process.</summary>
    public bool Join(string connectionId, string group)
    {
        lock (membership)
        {
            if (!connections.TryGetValue(connectionId, out var connection) || !groupsOf.TryGetValue(connectionId, out var joined)) return false;
            groups.GetOrAdd(group, _ => new(StringComparer.Ordinal))[connectionId] = connection;
            joined[group] = 0;
            return true;
        }
    }

    /// <summary>False when the connection is not on this process.</summary>
    public bool Leave(string connectionId, string group)
    {
        lock (membership)
        {
            if (!groupsOf.TryGetValue(connectionId, out var joined)) return false;
            joined.TryRemove(group, out _);
            Leave(groups, group, connectionId);
            return true;
        }
    }

    // Enumerated, not read through Values: Values takes every lock of the dictionary and copies it on every send, so
    // two sends to one room at once wait on each other; the enumerator takes no lock and copies nothing.
    public IEnumerable<LocalConnection> All => ValuesOf(connections);

    public IEnumerable<LocalConnection> InGroup(string group) =>
        groups.TryGetValue(group, out var members) ? ValuesOf(members) : [];

    public IEnumerable<LocalConnection> OfUser(string user) =>
        users.TryGetValue(user, out var members) ? ValuesOf(members) : [];

    private static IEnumerable<LocalConnection> ValuesOf(ConcurrentDictionary<string, LocalConnection> members)
    {
        foreach (var (_, connection) in members) yield return connection;
    }

    private static void Leave(ConcurrentDictionary<string, ConcurrentDictionary<string, LocalConnection>> sets, string key, string connectionId)
    {
        if (!sets.TryGetValue(key, out var members)) return;
        members.TryRemove(connectionId, out _);
        if (members.IsEmpty) sets.TryRemove(key, out _);
    }
}
