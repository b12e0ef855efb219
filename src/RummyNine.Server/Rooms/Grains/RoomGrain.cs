using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Rooms.Grains;

/// <summary>
/// A room's membership. Actor numbers start at 1 and are never reused within a room; the master is the
/// creator, and when the master leaves the lowest remaining actor number. The last member leaving removes
/// the room (from the lobby too); the empty activation is collected after a short idle time, never ended
/// from inside, so a new room of the same name created at that moment is not lost.
/// </summary>
[CollectionAgeLimit(Minutes = 2)]
public sealed class RoomGrain(IGrainFactory grains) : Grain, IRoomGrain
{
    private readonly List<RoomMember> members = new();
    private RoomCreation? options;
    private bool open, visible;
    private byte[]? matchData;
    private int nextActor = 1;
    private int master;

    private string Name => this.GetPrimaryKeyString();

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    public async Task<RoomEntry> Create(RoomCreation creation, RoomMember creator)
    {
        if (options is not null) return new RoomEntry(RoomMessages.NameTaken, null);
        options = creation;
        nextActor = 1;
        open = creation.IsOpen;
        visible = creation.IsVisible;
        matchData = creation.MatchData;
        var view = Add(creator);
        await PublishAsync();
        return new RoomEntry(null, view);
    }

    public async Task<RoomEntry> Join(RoomMember member, string? password)
    {
        // Nobody created it (or it emptied): the idle activation goes by itself; ending it here would race a create.
        if (options is null) return new RoomEntry(RoomMessages.RoomMissing, null);
        if (members.Any(m => m.ConnectionId == member.ConnectionId)) return new RoomEntry(RoomMessages.AlreadyInRoom, null);
        if (!open) return new RoomEntry(RoomMessages.RoomClosed, null);
        if (members.Count >= options.MaxPlayers) return new RoomEntry(RoomMessages.RoomFull, null);
        if (options.PasswordHash is { } hash && !RoomPasswordHasher.Verify(password ?? "", hash)) return new RoomEntry(RoomMessages.WrongPassword, null);
        var view = Add(member);
        await PublishAsync();
        return new RoomEntry(null, view);
    }

    public async Task<RoomDeparture?> Leave(string connectionId)
    {
        var at = members.FindIndex(m => m.ConnectionId == connectionId);
        if (at < 0) return null;
        var actor = members[at].ActorNumber;
        members.RemoveAt(at);
        if (members.Count == 0)
        {
            options = null;
            await Lobby.Remove(Name);
            return new RoomDeparture(actor, 0, true);
        }
        if (master == actor) master = members.Min(m => m.ActorNumber);
        await PublishAsync();
        return new RoomDeparture(actor, master, false);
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
        if (members.Count == 1) master = joined.ActorNumber;
        return new RoomView(Name, joined.ActorNumber, master, members.ToArray(), options!.MaxPlayers, open, visible, matchData);
    }

    private Task PublishAsync() =>
        Lobby.Update(new LobbyRoom(Name, members.Count, options!.MaxPlayers, open, visible, options.PasswordHash is not null, matchData));
}
