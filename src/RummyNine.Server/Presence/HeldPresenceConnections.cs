using System.Collections.Concurrent;

namespace RummyNine.Server.Presence;

/// <summary>
/// The presence connections this process holds, with what each player last asked for (shown online, notices on).
/// The directory keeps its state on one process only; when that process stops, the others enter theirs again from
/// here. One per host.
/// </summary>
public sealed class HeldPresenceConnections
{
    private readonly ConcurrentDictionary<string, HeldPresence> held = new(StringComparer.Ordinal);

    /// <summary>A connection the directory took in: shown online, no notices, as the directory starts it.</summary>
    public void Add(PresenceEntry entry) => held[entry.ConnectionId] = new HeldPresence(entry, ShowOnline: true, Registered: false);

    public void Remove(string connectionId) => held.TryRemove(connectionId, out _);

    public bool Holds(string connectionId) => held.ContainsKey(connectionId);

    public void SetShowOnline(string connectionId, bool showOnline) => Update(connectionId, h => h with { ShowOnline = showOnline });

    public void SetRegistered(string connectionId, bool registered) => Update(connectionId, h => h with { Registered = registered });

    public HeldPresence[] Snapshot() => held.Values.ToArray();

    private void Update(string connectionId, Func<HeldPresence, HeldPresence> change)
    {
        while (held.TryGetValue(connectionId, out var old) && !held.TryUpdate(connectionId, change(old), old)) { }
    }
}
