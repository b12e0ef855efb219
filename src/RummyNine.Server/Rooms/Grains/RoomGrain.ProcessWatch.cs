namespace RummyNine.Server.Rooms.Grains;

// In a cluster a member's connection may sit on another process than the room. A process that stops dead never says
// its connections closed, so the room watches the cluster's membership and treats each of that process's seats as a
// dropped connection: the others are told, a dropped master hands over, and the seat waits for its player to come
// back through another process.
public sealed partial class RoomGrain
{
    private static readonly TimeSpan ProcessCheckPeriod = TimeSpan.FromSeconds(2);

    private IGrainTimer? processWatch;
    private MembershipVersion checkedVersion = MembershipVersion.MinValue;
    private readonly HashSet<string> seenProcesses = new(StringComparer.Ordinal);

    /// <summary>Starts watching once a member's connection is on another process (members on this one stop with it).</summary>
    private void WatchProcessOf(RoomMember member)
    {
        if (processWatch is not null || member.Process is null || member.Process == localSilo.SiloAddress.ToParsableString()) return;
        seenProcesses.UnionWith(membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress.ToParsableString()));
        processWatch = this.RegisterGrainTimer(CheckProcessesAsync, new GrainTimerCreationOptions(ProcessCheckPeriod, ProcessCheckPeriod));
    }

    private async Task CheckProcessesAsync(CancellationToken cancel)
    {
        var snapshot = membership.CurrentSnapshot;
        if (snapshot.Version == checkedVersion) return;
        checkedVersion = snapshot.Version;
        var active = snapshot.Members.Values.Where(m => m.Status != SiloStatus.Dead).Select(m => m.SiloAddress.ToParsableString()).ToHashSet(StringComparer.Ordinal);
        // A dead silo may leave the snapshot soon after it is declared dead, between two checks: a process seen alive
        // before and no longer listed as alive is gone. One not seen yet may only be missing from a late snapshot.
        var gone = seenProcesses.Where(p => !active.Contains(p)).ToHashSet(StringComparer.Ordinal);
        seenProcesses.UnionWith(active);
        seenProcesses.ExceptWith(gone);
        if (gone.Count == 0) return;
        log.LogInformation("Room {Room}: the seats on stopped process(es) {Processes} are treated as dropped", Name, string.Join(", ", gone));
        foreach (var member in members.Where(m => !m.IsDisconnected && m.Process is { } p && gone.Contains(p)).ToList())
        {
            if (settings.Value.ReconnectSeconds <= 0)
            {
                if (await Leave(member.ConnectionId) is { RoomRemoved: false } departure)
                    await hub.Clients.Group(RoomHub.RoomGroup(Name)).PlayerLeft(departure.ActorNumber, departure.MasterActorNumber);
            }
            else if (await Drop(member.ConnectionId) is { } drop)
            {
                await hub.Clients.Group(RoomHub.RoomGroup(Name)).PlayerDisconnected(drop.ActorNumber, drop.MasterActorNumber);
            }
        }
    }
}
