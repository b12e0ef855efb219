using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Rooms.Grains;

/// <summary>
/// A room's membership. Actor numbers start at 1 and are never reused within a room; the master is the
/// creator, and when the master leaves the lowest remaining actor number. The last member leaving removes
/// the room (from the lobby too); the empty activation is collected after a short idle time, never ended
/// from inside, so a new room of the same name created at that moment is not lost. While the room has members
/// it is never collected: relayed messages do not pass through it, so a long match with nobody joining or
/// leaving looks idle, and its members live only here.
/// </summary>
/// <remarks>
/// Placed on the process where its creator connected: the room's state lives with that process, and in a cluster the
/// other processes' members learn of its loss when that process stops (see <see cref="RemoteRoomWatch"/>).
/// </remarks>
[CollectionAgeLimit(Minutes = 2)]
[Orleans.Placement.PreferLocalPlacement]
public sealed partial class RoomGrain(IGrainFactory grains, IHubContext<RoomHub, IRoomHubClient> hub, IOptions<RoomServiceOptions> settings,
    IClusterMembershipService membership, ILocalSiloDetails localSilo, ILogger<RoomGrain> log)
    : Grain, IRoomGrain
{
    private readonly List<RoomMember> members = new();
    private readonly Dictionary<int, IGrainTimer> kept = new();
    private RoomCreation? options;
    private bool open, visible;
    private byte[]? matchData;
    private int nextActor = 1;
    private int master;
    // This life of the room: a room of the same name created after this one ended (or died with its process) gets another.
    private string life = "";

    private string Name => this.GetPrimaryKeyString();

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    public async Task<RoomEntry> Create(RoomCreation creation, RoomMember creator)
    {
        if (options is not null) return new RoomEntry(RoomMessages.NameTaken, null);
        options = creation;
        life = Guid.NewGuid().ToString("N");
        group = null;
        DelayDeactivation(Timeout.InfiniteTimeSpan);
        nextActor = 1;
        open = creation.IsOpen;
        visible = creation.IsVisible;
        matchData = creation.MatchData;
        OpenMatch(creation.MatchData);
        var (refused, balance) = await TakeEntryFeeAsync(creator, nextActor);
        if (refused is not null)
        {
            // Not made after all: the name stays free and the idle activation goes by itself.
            options = null;
            DelayDeactivation(TimeSpan.Zero);
            return new RoomEntry(refused, null, CoinBalance: balance);
        }
        var view = Add(creator);
        await PublishAsync();
        return new RoomEntry(null, view, CoinBalance: balance);
    }

    public Task<string?> PasswordHashFor(string playerId) =>
        Task.FromResult(options?.PasswordHash is { } hash && !members.Any(m => m.PlayerId == playerId && m.IsDisconnected) ? hash : null);

    public async Task<RoomEntry> Join(RoomMember member, string? matchedPasswordHash)
    {
        // Nobody created it (or it emptied): the idle activation goes by itself; ending it here would race a create.
        if (options is null) return new RoomEntry(RoomMessages.RoomMissing, null);
        if (members.Any(m => m.ConnectionId == member.ConnectionId)) return new RoomEntry(RoomMessages.AlreadyInRoom, null);
        // A player whose seat is kept gets that seat back, even in a closed or full room: it never takes a second one.
        if (members.FindIndex(m => m.PlayerId == member.PlayerId && m.IsDisconnected) is var keptAt and >= 0) return TakeBack(keptAt, member.ConnectionId, member.Process);
        if (!open) return new RoomEntry(RoomMessages.RoomClosed, null);
        if (members.Count >= options.MaxPlayers) return new RoomEntry(RoomMessages.RoomFull, null);
        if (options.PasswordHash is { } hash && !string.Equals(hash, matchedPasswordHash, StringComparison.Ordinal))
            return new RoomEntry(RoomMessages.WrongPassword, null);
        // The fee is the last check, so a join refused for any other reason never takes it.
        var (refused, balance) = await TakeEntryFeeAsync(member, nextActor);
        if (refused is not null) return new RoomEntry(refused, null, CoinBalance: balance);
        var view = Add(member);
        await PublishAsync();
        return new RoomEntry(null, view, CoinBalance: balance);
    }

    public async Task<RoomDeparture?> Leave(string connectionId)
    {
        // Told from here, after every message the room numbered before it: no member hears of the new master before the
        // last messages of the old one.
        if (await LeaveQuietlyAsync(connectionId) is not { } departure) return null;
        if (!departure.RoomRemoved) await hub.Clients.Group(RoomHub.RoomGroup(life)).PlayerLeft(departure.ActorNumber, departure.MasterActorNumber);
        return departure;
    }

    private async Task<RoomDeparture?> LeaveQuietlyAsync(string connectionId)
    {
        var at = members.FindIndex(m => m.ConnectionId == connectionId);
        return at < 0 ? null : await RemoveAtAsync(at);
    }

    public async Task<RoomDrop?> Drop(string connectionId)
    {
        if (DropQuietly(connectionId) is not { } drop) return null;
        await hub.Clients.Group(RoomHub.RoomGroup(life)).PlayerDisconnected(drop.ActorNumber, drop.MasterActorNumber);
        return drop;
    }

    private RoomDrop? DropQuietly(string connectionId)
    {
        var at = members.FindIndex(m => m.ConnectionId == connectionId);
        if (at < 0) return null;
        var actor = members[at].ActorNumber;
        // A connection id no hub connection has, so nothing can act for the seat until its player is back.
        members[at] = members[at] with { ConnectionId = "dropped:" + actor, IsDisconnected = true };
        if (master == actor) master = NextMaster();
        TellRefereeOfMembers();
        StopKeeping(actor);
        var hold = TimeSpan.FromSeconds(Math.Max(0.01, settings.Value.ReconnectSeconds));
        kept[actor] = this.RegisterGrainTimer(_ => ExpireAsync(actor), new GrainTimerCreationOptions(hold, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        return new RoomDrop(actor, master);
    }

    public Task<RoomEntry> Rejoin(string playerId, string connectionId, string? process = null)
    {
        var at = options is null ? -1 : members.FindIndex(m => m.PlayerId == playerId);
        if (at < 0) return Task.FromResult(new RoomEntry(RoomMessages.NoSeatKept, null));
        // A seat whose old connection the server has not seen drop yet is taken over by the same player's new one.
        return Task.FromResult(TakeBack(at, connectionId, process));
    }

    public Task<bool> IsSeatKept(string playerId) => Task.FromResult(options is not null && members.Any(m => m.PlayerId == playerId));

    private RoomEntry TakeBack(int at, string connectionId, string? process)
    {
        var member = members[at] = members[at] with { ConnectionId = connectionId, IsDisconnected = false, Process = process };
        WatchProcessOf(member);
        StopKeeping(member.ActorNumber);
        if (members.First(m => m.ActorNumber == master).IsDisconnected) master = member.ActorNumber;
        TellRefereeOfMembers();
        return new RoomEntry(null, View(member), Rejoined: true);
    }

    public async Task<string?> Release(string connectionId, int actorNumber)
    {
        if (MasterCheck(connectionId) is { } refusal) return refusal;
        if (!members.Any(m => m.ActorNumber == actorNumber && m.IsDisconnected)) return RoomMessages.NotDisconnected;
        await ExpireAsync(actorNumber);
        return null;
    }

    private async Task ExpireAsync(int actor)
    {
        StopKeeping(actor);
        var at = members.FindIndex(m => m.ActorNumber == actor && m.IsDisconnected);
        if (at < 0) return;
        var departure = await RemoveAtAsync(at);
        if (!departure.RoomRemoved) await hub.Clients.Group(RoomHub.RoomGroup(life)).PlayerLeft(departure.ActorNumber, departure.MasterActorNumber);
    }

    private void StopKeeping(int actor)
    {
        if (kept.Remove(actor, out var timer)) timer.Dispose();
    }

    private async Task<RoomDeparture> RemoveAtAsync(int at)
    {
        var actor = members[at].ActorNumber;
        await RefundIfWaitingAsync(members[at]);
        members.RemoveAt(at);
        RefereeDeparture(actor);
        StopKeeping(actor);
        if (members.Count == 0)
        {
            options = null;
            DelayDeactivation(TimeSpan.Zero);
            await TellLobbyAsync(Lobby.Remove(Name));
            return new RoomDeparture(actor, 0, true);
        }
        if (master == actor) master = NextMaster();
        TellRefereeOfMembers();
        await PublishAsync();
        // The one who left may have been the last whose report the match's end waited for.
        await TrySettleAsync();
        return new RoomDeparture(actor, master, false);
    }

    /// <summary>The lowest connected actor number; the lowest of all when nobody is connected.</summary>
    private int NextMaster()
    {
        var connected = members.Where(m => !m.IsDisconnected).ToList();
        return (connected.Count > 0 ? connected : members).Min(m => m.ActorNumber);
    }

    public async Task<string?> SetFlags(string connectionId, bool isOpen, bool isVisible)
    {
        if (MasterCheck(connectionId) is { } refusal) return refusal;
        open = isOpen;
        visible = isVisible;
        await PublishAsync();
        return null;
    }

    public async Task<string?> SetMatchData(string connectionId, byte[] data)
    {
        if (MasterCheck(connectionId) is { } refusal) return refusal;
        matchData = data;
        TellRefereeOfMatchData();
        await PublishAsync();
        return null;
    }

    public Task<bool> IsMaster(string playerId)
    {
        if (options is null)
        {
            DeactivateOnIdle();
            return Task.FromResult(false);
        }
        return Task.FromResult(members.Any(m => m.ActorNumber == master && m.PlayerId == playerId));
    }

    public Task<int> ActorOf(string connectionId) =>
        Task.FromResult(members.FirstOrDefault(m => m.ConnectionId == connectionId)?.ActorNumber ?? 0);

    public Task<RoomView?> ViewOf(string connectionId) =>
        Task.FromResult(options is not null && members.FirstOrDefault(m => m.ConnectionId == connectionId) is { } me ? View(me) : null);

    private string? MasterCheck(string connectionId)
    {
        var member = members.FirstOrDefault(m => m.ConnectionId == connectionId);
        if (member is null) return RoomMessages.NotInRoom;
        return member.ActorNumber == master ? null : RoomMessages.NotMaster;
    }

    private RoomView Add(RoomMember member)
    {
        var joined = member with { ActorNumber = nextActor++ };
        members.Add(joined);
        WatchProcessOf(joined);
        if (members.Count == 1) master = joined.ActorNumber;
        TellRefereeOfMembers();
        return View(joined);
    }

    private RoomView View(RoomMember me) => new(Name, me.ActorNumber, master, members.ToArray(), options!.MaxPlayers, open, visible, matchData,
        life, StoppedProcesses.NameOf(localSilo.SiloAddress));

    private Task PublishAsync() =>
        TellLobbyAsync(Lobby.Update(new LobbyRoom(Name, members.Count, options!.MaxPlayers, open, visible, options.PasswordHash is not null, matchData,
            StoppedProcesses.NameOf(localSilo.SiloAddress))));

    // The list is the lobby's: a lobby on a process that just stopped must not fail the room's own change (its caller
    // would be told of a refusal the room did not make). The room's next change tells the lobby again.
    private async Task TellLobbyAsync(Task telling)
    {
        try
        {
            await telling;
        }
        catch (Exception e) when (e is OrleansMessageRejectionException or SiloUnavailableException or TimeoutException)
        {
            log.LogWarning("Room {Room}: the lobby could not be told of a change ({Error})", Name, e.GetType().Name);
        }
    }
}
