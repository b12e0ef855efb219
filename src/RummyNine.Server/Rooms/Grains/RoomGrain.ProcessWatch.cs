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

    /// <summary>Starts watching once a member's connection is on another process (members on this one stop with it).</summary>
    private void WatchProcessOf(RoomMember member)
    {
        if (processWatch is not null || member.Process is null || member.Process == localSilo.SiloAddress.ToParsableString()) return;
        processWatch = this.RegisterGrainTimer(CheckProcessesAsync, new GrainTimerCreationOptions(ProcessCheckPeriod, ProcessCheckPeriod));
    }

    private async Task CheckProcessesAsync(CancellationToken cancel)
    {
        var snapshot = membership.CurrentSnapshot;
        if (snapshot.Version == checkedVersion) return;
        checkedVersion = snapshot.Version;
        var dead = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead).Select(m => m.SiloAddress.ToParsableString()).ToHashSet(StringComparer.Ordinal);
        if (dead.Count == 0) return;
        foreach (var member in members.Where(m => !m.IsDisconnected && m.Process is { } p && dead.Contains(p)).ToList())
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
