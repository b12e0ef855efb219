using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Text;
using RummyNine.Server.Rooms.Grains;

namespace RummyNine.Server.Rooms;

/// <summary>
/// The room service's hub. The caller is the session of its bearer token (checked when it connects);
/// membership lives in the room grains. The hub checks and decodes a relayed message; its room grain then
/// checks who sent it, numbers it and sends it, so every member receives the room's messages in one order.
/// </summary>
public sealed class RoomHub(IGrainFactory grains, IServiceScopeFactory scopes, IOptions<RoomServiceOptions> options,
    TimeProvider time, ILocalSiloDetails localSilo, RoomPasswordAttempts passwordAttempts, LobbyJoinLimit lobbyJoins, Telemetry.ServerMetrics metrics,
    RemoteRoomWatch remoteRooms, ILogger<RoomHub> log) : Hub<IRoomHubClient>, IRoomHubServer
{
    public const string LobbyGroup = "lobby";

    // A room's groups are named by its life, not its name: a room of the same name created after this one ended (or
    // died with its process while members elsewhere were still in its groups) never shares a group with it.
    internal static string RoomGroup(string life) => "room:" + life;

    // One member's own group inside its room: a call addressed to it reaches that connection alone.
    internal static string ActorGroup(string life, int actor) => "actor:" + actor.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + life;

    private RoomConnection? State
    {
        get
        {
            if (!Context.Items.TryGetValue(typeof(RoomConnection), out var s) || s is not RoomConnection state) return null;
            // A room that ended under the connection (see RemoteRoomWatch) is left here, on the connection's own call.
            state.SettleEnded();
            return state;
        }
    }

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    public override async Task OnConnectedAsync()
    {
        // The hub is made anew for every message: the resolver (and the database context under it) is taken here only,
        // in a scope of its own, not built for each relayed message.
        RoomIdentity? identity;
        await using (var scope = scopes.CreateAsyncScope())
            identity = await scope.ServiceProvider.GetRequiredService<RoomIdentityResolver>()
                .ResolveAsync(RoomIdentityResolver.TokenOf(Context.GetHttpContext()), Context.ConnectionAborted);
        if (identity is null)
        {
            log.LogInformation("Room connection {Connection} refused: no live session", Context.ConnectionId);
            await Clients.Caller.Disconnecting(nameof(RoomDisconnectCause.InvalidAuthentication));
            Context.Abort();
            return;
        }
        var o = options.Value;
        Context.Items[typeof(RoomConnection)] = new RoomConnection(identity, new ConnectionRateLimiter(o.MessagesPerSecond, o.MessageBurst, time),
            new ConnectionRateLimiter(o.ChatMessagesPerSecond, o.ChatMessageBurst, time));
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        remoteRooms.Forget(Context.ConnectionId);
        if (State is not { Room: not null } state) return;
        // Only a lost connection keeps the seat: leaving (or disconnecting on purpose, which leaves first) is a departure at once,
        // and so is a connection the server closed for a frame over its size or not in the protocol, which no game sends.
        if (options.Value.ReconnectSeconds <= 0 || IsClosedForAbuse(exception)) await LeaveCurrentAsync(state);
        else await DropCurrentAsync(state);
    }

    public async Task<RoomListEntry[]> JoinLobby()
    {
        if (State is not { } state) return [];
        if (!lobbyJoins.TryAdmit(Context.ConnectionId))
        {
            await RefuseAsync(state, RoomMessages.TooFast, "a lobby join over the rate");
            return [];
        }
        await Groups.AddToGroupAsync(Context.ConnectionId, LobbyGroup);
        return (await Lobby.List()).Select(ToEntry).ToArray();
    }

    public async Task<RoomOperationResult> CreateRoom(CreateRoomRequest request)
    {
        if (State is not { } state) return Refused(nameof(RoomDisconnectCause.InvalidAuthentication));
        if (state.Room is not null) return Refused(RoomMessages.AlreadyInRoom);
        if (RoomName(request.Name) is not { } name) return Refused(RoomMessages.BadName);
        if (request.Password is { Length: > RoomLimits.MaxPasswordLength }) return Refused(RoomMessages.BadPassword);
        if (request.MaxPlayers is < RecordLimits.MinSeats or > RecordLimits.MaxSeats) return Refused(RoomMessages.BadSize);
        if (request.MatchData is not null && !IsMatchData(request.MatchData)) return Refused(RoomMessages.BadMatchData);
        var hash = string.IsNullOrEmpty(request.Password) ? null : RoomPasswordHasher.Hash(request.Password);
        var creation = new RoomCreation(request.MaxPlayers, request.IsOpen, request.IsVisible, request.MatchData, hash);
        var entry = await grains.GetGrain<IRoomGrain>(name).Create(creation, await MemberAsync(state, request.AvatarIndex));
        return await EnteredAsync(state, entry);
    }

    public async Task<RoomOperationResult> JoinRoom(JoinRoomRequest request)
    {
        if (State is not { } state) return Refused(nameof(RoomDisconnectCause.InvalidAuthentication));
        if (state.Room is not null) return Refused(RoomMessages.AlreadyInRoom);
        if (RoomName(request.Name) is not { } name) return Refused(RoomMessages.RoomMissing);
        if (request.Password is { Length: > RoomLimits.MaxPasswordLength }) return Refused(RoomMessages.WrongPassword);
        var grain = grains.GetGrain<IRoomGrain>(name);
        // The slow hash runs here, on the hub's thread pool, never on the room's turn, where it would hold up its other calls.
        var hash = await grain.PasswordHashFor(state.Identity.PlayerId);
        if (hash is not null)
        {
            if (!await passwordAttempts.TryAdmitAsync(Context.ConnectionId, state.Identity.PlayerId, name))
            {
                log.LogWarning("Room password check refused for {Player} in room {Room}: too many attempts", state.Identity.PlayerId, name);
                return Refused(RoomMessages.TooManyPasswordAttempts);
            }
            if (!RoomPasswordHasher.Verify(request.Password ?? "", hash)) return Refused(RoomMessages.WrongPassword);
        }
        var entry = await grain.Join(await MemberAsync(state, request.AvatarIndex), hash);
        return await EnteredAsync(state, entry);
    }

    public async Task<RoomOperationResult> RejoinRoom(string name)
    {
        if (State is not { } state) return Refused(nameof(RoomDisconnectCause.InvalidAuthentication));
        if (state.Room is not null) return Refused(RoomMessages.AlreadyInRoom);
        if (RoomName(name) is not { } key) return Refused(RoomMessages.NoSeatKept);
        var entry = await grains.GetGrain<IRoomGrain>(key).Rejoin(state.Identity.PlayerId, Context.ConnectionId, Process);
        if (entry.Room is not { } room) return Refused(entry.Error ?? RoomMessages.NoSeatKept);
        return await CameBackAsync(state, room);
    }

    public async Task<bool> IsSeatKept(string name)
    {
        if (State is not { } state || RoomName(name) is not { } key) return false;
        return await grains.GetGrain<IRoomGrain>(key).IsSeatKept(state.Identity.PlayerId);
    }

    public async Task<string?> ReleaseDisconnectedSeat(int actorNumber)
    {
        if (State is not { Room: { } room }) return RoomMessages.NotInRoom;
        return await grains.GetGrain<IRoomGrain>(room).Release(Context.ConnectionId, actorNumber);
    }

    public async Task<string?> LeaveRoom()
    {
        if (State is not { Room: not null } state) return RoomMessages.NotInRoom;
        await LeaveCurrentAsync(state);
        return null;
    }

    public async Task<string?> SetRoomFlags(bool open, bool visible)
    {
        if (State is not { Room: { } room }) return RoomMessages.NotInRoom;
        var refusal = await grains.GetGrain<IRoomGrain>(room).SetFlags(Context.ConnectionId, open, visible);
        if (refusal is null && State?.RoomGroup is { } group) await Clients.OthersInGroup(group).RoomFlagsChanged(open, visible);
        return refusal;
    }

    public async Task<string?> SetRoomMatchData(byte[] matchData)
    {
        if (State is not { Room: { } room }) return RoomMessages.NotInRoom;
        if (!IsMatchData(matchData)) return RoomMessages.BadMatchData;
        return await grains.GetGrain<IRoomGrain>(room).SetMatchData(Context.ConnectionId, matchData);
    }

    public async Task SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash)
    {
        if (await AdmitAsync(receivers) is not { } state) return;
        if (RelayGuard.CheckCall(viewId, method, args, out var shape, out var decoded) is { } refusal)
        {
            await RefuseAsync(state, refusal, $"call {viewId}.{Shorten(method)}");
            return;
        }
        await RelayAsync(state, Call(RelayKind.Call, viewId, method, args, receivers == RoomReceivers.All, 0, shape!, decoded, basedOn, tableHash));
    }

    public async Task SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn)
    {
        if (await AdmitAsync() is not { } state) return;
        if (RelayGuard.CheckCall(viewId, method, args, out var shape, out var decoded) is { } refusal)
        {
            await RefuseAsync(state, refusal, $"call {viewId}.{Shorten(method)}");
            return;
        }
        // The group is of the sender's own room, so no member of another room can be reached this way.
        await RelayAsync(state, Call(RelayKind.CallToOne, viewId, method, args, false, actorNumber, shape!, decoded, basedOn, 0));
    }

    public async Task RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn)
    {
        if (await AdmitAsync(receivers) is not { } state) return;
        if (RelayGuard.CheckEvent(code, content, out var value) is { } refusal)
        {
            await RefuseAsync(state, refusal, $"event {code}");
            return;
        }
        if (ChatPayload.IsChat(code) && RelayGuard.CheckDecodedChat(code, value, state.ActorNumber, state.ChatLimiter) is { } chatRefusal)
        {
            await RefuseAsync(state, chatRefusal, $"chat event {code}");
            return;
        }
        var rule = EventSenders.RuleOf(code);
        var message = new RelayedMessage(Context.ConnectionId, RelayKind.Event, 0, null, code, content, receivers == RoomReceivers.All, 0,
            (int)rule.Sender, 0, EventSenders.IsMove(code), EventSenders.CutterOf(code, value), basedOn);
        await RelayAsync(state, message);
    }

    private RelayedMessage Call(RelayKind kind, int viewId, string method, byte[] args, bool toAll, int target, CallShape shape, object?[] decoded, long basedOn,
        ulong tableHash) =>
        new(Context.ConnectionId, kind, viewId, method, 0, args, toAll, target, (int)shape.Rule.Sender, shape.SeatOf(decoded), shape.IsMove, 0, basedOn,
            NetworkedObjects.SeatsPlayers(viewId, method), tableHash);

    /// <summary>The room checks the sender's role, numbers the message and sends it; a refusal goes back to the sender alone.</summary>
    private async Task RelayAsync(RoomConnection state, RelayedMessage message)
    {
        var room = state.Grain ??= grains.GetGrain<IRoomGrain>(state.Room!);
        if (await room.Relay(message) is { } refusal)
        {
            await RefuseAsync(state, refusal, message.Kind == RelayKind.Event ? $"event {message.Code}" : $"call {message.ViewId}.{message.Method}");
            return;
        }
        state.Refusals = 0;
    }

    public Task<long> Ping(long stamp) => Task.FromResult(stamp);

    public async Task<RoomCoinResult> PayRejoinFee()
    {
        if (State is not { Room: { } room }) return new RoomCoinResult(RoomMessages.NotInRoom, null);
        var answer = await grains.GetGrain<IRoomGrain>(room).PayRejoinFee(Context.ConnectionId);
        return new RoomCoinResult(answer.Error, answer.CoinBalance);
    }

    public async Task ReportMatchWinner(int winnerActorNumber)
    {
        if (State is not { Room: { } room }) return;
        await grains.GetGrain<IRoomGrain>(room).ReportWinner(Context.ConnectionId, winnerActorNumber);
    }

    // ---- helpers ----

    /// <summary>The connection's state when it may relay now: in a room, within its rate, to receivers that exist.</summary>
    private async ValueTask<RoomConnection?> AdmitAsync(RoomReceivers receivers)
    {
        if (!Enum.IsDefined(receivers) && State is { } refused)
        {
            await RefuseAsync(refused, RoomMessages.Malformed, $"receivers {(int)receivers}");
            return null;
        }
        return await AdmitAsync();
    }

    /// <summary>The connection's state when it may relay now: in a room and within its rate.</summary>
    private async ValueTask<RoomConnection?> AdmitAsync()
    {
        if (State is not { } state) return null;
        if (state.Room is null)
        {
            await RefuseAsync(state, RoomMessages.NotInRoom, "a message outside a room");
            return null;
        }
        if (!state.Limiter.TryTake())
        {
            await RefuseAsync(state, RoomMessages.TooFast, "a message over the rate");
            return null;
        }
        return state;
    }

    private async Task RefuseAsync(RoomConnection state, string reason, string what)
    {
        state.Refusals++;
        metrics.Refused(Context, reason);
        if (state.Refusals == 1 || state.Refusals % 50 == 0)
            log.LogWarning("Refused {What} from {Player} ({Refusals} in a row): {Reason}", what, state.Identity.PlayerId, state.Refusals, reason);
        await Clients.Caller.MessageRefused(reason);
        if (state.Refusals >= options.Value.RefusalsBeforeDisconnect)
        {
            await Clients.Caller.Disconnecting(nameof(RoomDisconnectCause.DisconnectByServerLogic));
            // Closed for flooding, not lost: no seat is kept for a comeback.
            if (state.Room is not null) await LeaveCurrentAsync(state);
            Context.Abort();
        }
    }

    /// <summary>
    /// The member as the room shows it: an account's avatar and level come from the account (read now, so a change made
    /// since connecting counts), never from the request; a guest keeps a free avatar of its choice.
    /// </summary>
    private async Task<RoomMember> MemberAsync(RoomConnection state, int requestedAvatar)
    {
        AccountProfile profile;
        if (state.Identity.IsGuest)
        {
            profile = AccountProfileReader.Guest(requestedAvatar);
        }
        else
        {
            await using var scope = scopes.CreateAsyncScope();
            profile = await scope.ServiceProvider.GetRequiredService<AccountProfileReader>().ReadAsync(state.Identity.PlayerId, Context.ConnectionAborted)
                ?? AccountProfileReader.Guest(0);
        }
        return new(0, Context.ConnectionId, state.Identity.PlayerId, state.Identity.DisplayName, profile.AvatarIndex, profile.Level,
            Process: Process, IsGuest: state.Identity.IsGuest);
    }

    /// <summary>This process's silo: a room on another process watches it for this connection (see <see cref="RoomMember.Process"/>).</summary>
    private string Process => localSilo.SiloAddress.ToParsableString();

    private async Task<RoomOperationResult> EnteredAsync(RoomConnection state, RoomEntry entry)
    {
        if (entry.Room is not { } room) return new RoomOperationResult(entry.Error ?? RoomMessages.RoomMissing, null, entry.CoinBalance);
        if (entry.Rejoined) return await CameBackAsync(state, room);
        await TakeGroupsAsync(state, room);
        var me = room.Members.First(m => m.ActorNumber == room.MyActorNumber);
        await Clients.OthersInGroup(RoomGroup(room.Life)).PlayerEntered(ToPlayer(me));
        return new RoomOperationResult(null, Snapshot(await FreshAsync(room)), entry.CoinBalance);
    }

    /// <summary>The player is back on its kept seat: the others hear of a comeback, not of a new player.</summary>
    private async Task<RoomOperationResult> CameBackAsync(RoomConnection state, RoomView room)
    {
        log.LogInformation("Player {Player} came back to room {Room} as {Actor}", state.Identity.PlayerId, room.Name, room.MyActorNumber);
        await TakeGroupsAsync(state, room);
        await Clients.OthersInGroup(RoomGroup(room.Life)).PlayerReconnected(room.MyActorNumber, room.MasterActorNumber);
        return new RoomOperationResult(null, Snapshot(await FreshAsync(room)));
    }

    private async Task TakeGroupsAsync(RoomConnection state, RoomView room)
    {
        state.Enter(room.Name, room.Life, room.MyActorNumber);
        remoteRooms.Watch(Context.ConnectionId, state, room.Name, room.Life, room.MyActorNumber, room.Process);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, LobbyGroup);
        await Groups.AddToGroupAsync(Context.ConnectionId, RoomGroup(room.Life));
        await Groups.AddToGroupAsync(Context.ConnectionId, ActorGroup(room.Life, room.MyActorNumber));
    }

    private async Task LeaveGroupsAsync(RoomConnection state)
    {
        var (life, actor) = (state.RoomLife!, state.ActorNumber);
        state.Exit();
        remoteRooms.Forget(Context.ConnectionId);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, RoomGroup(life));
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, ActorGroup(life, actor));
    }

    /// <summary>
    /// The room read again once this connection is in its groups: a change the room made between taking this member in
    /// and the groups taking it (another player entering or coming back) was told to the group before this member was in
    /// it, so only the room's present state has it.
    /// </summary>
    private async Task<RoomView> FreshAsync(RoomView accepted) =>
        await grains.GetGrain<IRoomGrain>(accepted.Name).ViewOf(Context.ConnectionId) ?? accepted;

    private static RoomSnapshot Snapshot(RoomView room) => new(room.Name, room.MyActorNumber, room.MasterActorNumber,
        room.Members.Select(ToPlayer).ToArray(), room.MaxPlayers, room.IsOpen, room.IsVisible, room.MatchData);

    private async Task DropCurrentAsync(RoomConnection state)
    {
        var room = state.Room!;
        await LeaveGroupsAsync(state);
        // The room tells the others itself, in its order of messages.
        await grains.GetGrain<IRoomGrain>(room).Drop(Context.ConnectionId);
    }

    private async Task LeaveCurrentAsync(RoomConnection state)
    {
        var room = state.Room!;
        await LeaveGroupsAsync(state);
        // The room tells the others itself, in its order of messages.
        await grains.GetGrain<IRoomGrain>(room).Leave(Context.ConnectionId);
    }

    private static RoomOperationResult Refused(string error) => new(error, null);

    /// <summary>SignalR ends a connection with this exception for a frame over the hub's size or one it cannot read.</summary>
    private static bool IsClosedForAbuse(Exception? exception) => exception is InvalidDataException;

    /// <summary>The room's name as the rooms are keyed (composed and trimmed), or null when no room may have it.</summary>
    private static string? RoomName(string? typed)
    {
        var name = NameNormalizer.Normalize(typed);
        return name.Length is > 0 and <= RoomLimits.MaxRoomNameLength && NameNormalizer.Check(name) == NameProblem.None ? name : null;
    }

    private static bool IsMatchData(byte[] bytes)
    {
        try
        {
            return RecordCodec.Deserialize(bytes, RecordTypeCodes.MatchData) is MatchDataRecord;
        }
        catch (RecordSerializationException)
        {
            return false;
        }
    }

    private static string Shorten(string? text) => text is null ? "" : text.Length <= 32 ? text : text[..32] + "...";

    internal static RoomPlayer ToPlayer(RoomMember m) => new(m.ActorNumber, m.NickName, m.AvatarIndex, m.PlayerLevel, m.IsDisconnected);

    internal static RoomListEntry ToEntry(LobbyRoom r) =>
        new(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.IsVisible, false, r.HasPassword, r.MatchData);
}
