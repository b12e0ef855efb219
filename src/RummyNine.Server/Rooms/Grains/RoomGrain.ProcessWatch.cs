using RummyNine.Server.Cluster;

namespace RummyNine.Server.Rooms.Grains;

// In a cluster a member's connection may sit on another process than the room. A process that stops dead never says
// its connections closed, so the room watches the cluster's membership and treats each of that process's seats as a
// dropped connection: the others are told, a dropped master hands over, and the seat waits for its player to come
// back through another process.
public sealed partial class RoomGrain
{
    private static readonly TimeSpan ProcessCheckPeriod = TimeSpan.FromSeconds(2);

    private IGrainTimer? processWatch;
    private StoppedProcesses? stoppedProcesses;

    /// <summary>Starts watching once a member's connection is on another process (members on this one stop with it).</summary>
    private void WatchProcessOf(RoomMember member)
    {
        if (processWatch is not null || member.Process is null || member.Process == StoppedProcesses.NameOf(localSilo.SiloAddress)) return;
        stoppedProcesses = new StoppedProcesses(membership);
        stoppedProcesses.Start();
        processWatch = this.RegisterGrainTimer(CheckProcessesAsync, new GrainTimerCreationOptions(ProcessCheckPeriod, ProcessCheckPeriod));
    }

    private async Task CheckProcessesAsync(CancellationToken cancel)
    {
        var gone = await stoppedProcesses!.CheckAsync(
            onStopped => members.Where(m => !m.IsDisconnected && onStopped(m.Process)).ToList(), LetGoAsync, log);
        if (gone.Count > 0) log.LogInformation("Room {Room}: the seats on stopped process(es) {Processes} are treated as dropped", Name, string.Join(", ", gone));
    }

    // A notice sent again later names the master of that moment, not of the departure.
    private async Task<Func<Task>?> LetGoAsync(RoomMember member)
    {
        if (settings.Value.ReconnectSeconds <= 0)
        {
            if (await LeaveQuietlyAsync(member.ConnectionId) is not { RoomRemoved: false } departure) return null;
            return () => hub.Clients.Group(RoomHub.RoomGroup(Name)).PlayerLeft(departure.ActorNumber, master);
        }
        if (DropQuietly(member.ConnectionId) is not { } drop) return null;
        return () => hub.Clients.Group(RoomHub.RoomGroup(Name)).PlayerDisconnected(drop.ActorNumber, master);
    }
}
