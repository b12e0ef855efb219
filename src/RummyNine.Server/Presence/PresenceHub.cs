using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Push;

namespace RummyNine.Server.Presence;

/// <summary>
/// The presence and invitation hub at <see cref="PresenceRoutes.HubPath"/>. Only signed-in players connect; the
/// caller is always the connection's account, whatever name a call carries. The grain decides, the hub sends.
/// </summary>
[Authorize(AuthenticationSchemes = PresenceAuthenticationHandler.SchemeName)]
public sealed class PresenceHub(
    IGrainFactory grains,
    IRoomHostLookup rooms,
    PushStore push,
    HeldPresenceConnections held,
    InvitationLimit invitations,
    ILogger<PresenceHub> log) : Hub<IPresenceClient>, IPresenceHub
{
    private IPresenceGrain Directory => grains.GetGrain<IPresenceGrain>(IPresenceGrain.Key);

    private string AccountId => Context.UserIdentifier ?? throw new HubException("Not signed in.");

    // The directory took the connection in before the handshake (see PresenceAdmission); what remains needs the
    // connection to send to.
    public override async Task OnConnectedAsync()
    {
        if (!Context.Items.TryGetValue(typeof(PresenceAdmission.Admitted), out var item) || item is not PresenceAdmission.Admitted admitted)
        {
            Context.Abort();
            return;
        }
        if (admitted.Outcome.Duplicates.Length > 0)
        {
            log.LogInformation("Account {AccountId} connected from another machine; the older connection is told", AccountId);
            await Clients.Clients(admitted.Outcome.Duplicates).NotifyDuplicatePlayer();
        }
        await Tell(admitted.Outcome.Notice);
        foreach (var message in await push.PendingForAsync(AccountId, admitted.Identity.CreatedAt, Context.ConnectionAborted))
            await Clients.Caller.PushMessageReceived(message);
    }

    public async Task RegisterForOnlineNotification(string me, bool register)
    {
        // Noted here before the directory hears it, so a directory that starts anew gets the newer wish.
        held.SetRegistered(Context.ConnectionId, register);
        var players = await Directory.Register(AccountId, Context.ConnectionId, register);
        if (register) await Clients.Caller.RegisterResponse(PresenceJson.Write(players.Select(ToHubPlayer).ToList()));
    }

    public async Task FetchPlayersCount(string me) =>
        await Clients.Caller.PlayersCountFetched(await Directory.CountOnline());

    public async Task ChangeOnlineStatus(string me, bool showOnline)
    {
        held.SetShowOnline(Context.ConnectionId, showOnline);
        await Tell(await Directory.ChangeOnlineStatus(AccountId, Context.ConnectionId, showOnline));
    }

    public async Task InvitePlayers(string connectionIdsJson, string invitationJson)
    {
        var ids = PresenceJson.TryReadIds(connectionIdsJson);
        var invitation = PresenceJson.TryReadInvitation(invitationJson);
        if (ids is null || invitation is null || ids.Count is 0 or > HubInvitation.MaxPlayers
            || invitation.players.Count > HubInvitation.MaxPlayers || invitation.roomName.Length == 0)
        {
            log.LogInformation("Invitation of {AccountId} refused: malformed", AccountId);
            return;
        }
        if (!await invitations.TryAdmitAsync(AccountId))
        {
            log.LogInformation("Invitation of {AccountId} refused: over the limit of invitations per minute", AccountId);
            return;
        }
        if (!await rooms.IsHostAsync(AccountId, invitation.roomName, invitation.roomPassword))
        {
            log.LogInformation("Invitation of {AccountId} refused: not the host of the room it names", AccountId);
            return;
        }
        var outcome = await Directory.Invite(AccountId, Context.ConnectionId, invitation.roomName, ids.ToArray());
        if (outcome is null || outcome.InviteeConnections.Length == 0) return;
        // The sender is the host as the account knows it, not as the record says.
        invitation.senderName = outcome.HostName;
        invitation.senderAvatarIndex = outcome.HostAvatarIndex;
        await Clients.Clients(outcome.InviteeConnections).InvitationReceived(PresenceJson.Write(invitation));
    }

    public async Task AcceptInvitation(string me, string senderName, string roomName, bool accepted)
    {
        var outcome = await Directory.Answer(AccountId, Context.ConnectionId, senderName ?? "", roomName ?? "", accepted);
        if (outcome is not null) await Clients.Client(outcome.HostConnection).Send_Invitation_Result(outcome.InviteeName, accepted);
    }

    public async Task Player_Leave_Room(string me, string roomName, bool isHost)
    {
        // A host leaving its match ends its invitation as leaving the waiting room does.
        if (isHost) await EndInvitation(roomName);
    }

    public Task Player_playing_Locally(string me, bool isTournament)
    {
        log.LogDebug("{AccountId} plays a practice {Kind}", AccountId, isTournament ? "tournament" : "game");
        return Task.CompletedTask;
    }

    // The invitees come from the server's record of the invitation, not from the list the client sends.
    public Task Host_Leave_Room(string senderName, string connectionIdsJson, string roomName) => EndInvitation(roomName);

    public Task AcknowledgePushMessage(long messageId) => push.AcknowledgeAsync(AccountId, messageId, Context.ConnectionAborted);

    public Task<int> CollectPushCoins(long messageId) => push.CollectAsync(AccountId, messageId, Context.ConnectionAborted);

    private async Task EndInvitation(string? roomName)
    {
        var outcome = await Directory.HostLeft(AccountId, Context.ConnectionId, roomName ?? "");
        if (outcome is { InviteeConnections.Length: > 0 })
            await Clients.Clients(outcome.InviteeConnections).Host_Disconnected(outcome.HostName);
    }

    /// <summary>
    /// Sends a status notice to its watchers without holding up the caller: the caller's change is done once the
    /// directory has it, and one slow watcher must not slow every player's status changes.
    /// </summary>
    private Task Tell(StatusNotice? notice) => Tell(Clients, notice, log);

    internal static Task Tell(IHubClients<IPresenceClient> clients, StatusNotice? notice, ILogger log)
    {
        if (notice is null) return Task.CompletedTask;
        var sending = clients.Clients(notice.Watchers).PlayerStatus(PresenceJson.Write(ToHubPlayer(notice.Player)), notice.IsOnline);
        if (!sending.IsCompleted) _ = sending.ContinueWith(t => log.LogWarning(t.Exception, "A status notice was not delivered"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return Task.CompletedTask;
    }

    internal static HubPlayer ToHubPlayer(PlayerCard card) => new()
    {
        connectionID = card.ConnectionId,
        name = card.Name,
        avatarIndex = card.AvatarIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        NotifyOnPlayerUpdate = card.Registered,
        showOnline = card.ShowOnline,
        level = card.Level,
        version = card.Version,
    };
}
