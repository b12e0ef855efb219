using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Presence;

/// <summary>
/// This client's invitation state: the invitation being sent (host), the one received and shown, and the one
/// accepted. Screens follow it through its events; the waiting room reads <see cref="invitedPlayersStatus"/>.
/// </summary>
public sealed class InvitationManager : Manager<InvitationManager>
{
    /// <summary>Status of an invitee in <see cref="invitedPlayersStatus"/>.</summary>
    public const int Waiting = 0, Declined = -1;

    /// <summary>The on-screen notice for a received invitation.</summary>
    public IInvitationNotice? invitationTile;

    /// <summary>The next room created is for the players picked on the online-players screen.</summary>
    public bool sendInvitation;

    /// <summary>A received invitation is on screen; further ones are dropped while it is.</summary>
    public bool PendingInvitation;

    /// <summary>This client is in an invitation flow: it accepted one, or it sent one.</summary>
    public bool isAccepted;

    /// <summary>
    /// Runs when the room service is back in its lobby after leaving the current game. Kept in the menus' hooks
    /// when the scene has menus, so the game-mode screen and this manager never hold two copies of it.
    /// </summary>
    public Action<string?>? invitationCallback
    {
        get => Scene.GetInstance<MenuManager>() is { } menu ? menu.Hooks.InvitationCallback : ownCallback;
        set
        {
            if (Scene.GetInstance<MenuManager>() is { } menu) menu.Hooks.InvitationCallback = value;
            else ownCallback = value;
        }
    }

    private Action<string?>? ownCallback;

    /// <summary>The invitation being sent (host) or the one accepted (invitee).</summary>
    public HubInvitation currentInvite = new();

    /// <summary>The invitation last shown.</summary>
    public HubInvitation receivedInvite = new();

    /// <summary>Room name, match type and sender of the room this client last invited players to.</summary>
    public HubInvitation currentPlayedgame = new();

    /// <summary>The players picked on the online-players screen, in order (at most five).</summary>
    public List<HubPlayer> selectedPlayers = new();

    /// <summary>The waiting room's status of each invitee by name: 0 waiting, -1 declined.</summary>
    public Dictionary<string, int> invitedPlayersStatus = new(StringComparer.Ordinal);

    /// <summary>The connection identifiers the last invitation went to.</summary>
    public List<string> invitedConnectionIds = new();

    public bool isLogsActive = true;

    /// <summary>The room details panel is to show this accepted invitation.</summary>
    public event Action<HubInvitation>? OnShowRoomDetails;

    /// <summary>The room details panel is to close.</summary>
    public event Action? OnCloseRoomDetails;

    /// <summary>The waiting room's invitee list changed (a decline arrived).</summary>
    public event Action? OnInvitedStatusChanged;

    /// <summary>The host of the invitation this client accepted left its room (host name).</summary>
    public event Action<string>? OnHostLeftRoom;

    /// <summary>
    /// Set by the waiting-room and gameplay screens while one shows: leaves that room as its back or leave
    /// confirmation does and answers true, so the continuation waits in <see cref="invitationCallback"/>.
    /// </summary>
    public Func<bool>? leaveCurrentGame;

    protected override void Start()
    {
        // The room service hands a kept continuation back when it is in its lobby again.
        if (Scene.GetInstance<RoomSessionManager>() is { } rooms) rooms.takeInvitationCallback ??= TakeInvitationCallback;
    }

    /// <summary>Takes (and clears) the kept continuation.</summary>
    public Action<string?>? TakeInvitationCallback()
    {
        var callback = invitationCallback;
        invitationCallback = null;
        return callback;
    }

    public void OnInvitationReceived(HubInvitation invitation)
    {
        if (PendingInvitation)
        {
            Log($"Invitation from {invitation.senderName} dropped: one is already shown");
            return;
        }
        PendingInvitation = true;
        receivedInvite = invitation;
        invitationTile?.Show(invitation);
    }

    /// <summary>The player viewed (true, once the lobby is reached) or rejected (false) the shown invitation.</summary>
    public void OnInvitationResponse(bool accepted)
    {
        PendingInvitation = false;
        if (!accepted) return;
        if (receivedInvite.turnTime == HubInvitation.NeverFilled)
        {
            if (PopupsManager.HasInstance)
                PopupsManager.Instance.Popup.Show(true, LocalizationManager.Localize("StartMenu.Key22"), LocalizationManager.Localize("Common.Key142"),
                    PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        isAccepted = true;
        currentInvite = receivedInvite.Copy();
        OnShowRoomDetails?.Invoke(currentInvite);
    }

    /// <summary>Rejects the shown invitation: the notice closes and the hub hears "no".</summary>
    public void RejectShownInvitation()
    {
        invitationTile?.Close();
        OnInvitationResponse(false);
        if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.AcceptInvitation(receivedInvite.senderName, receivedInvite.roomName, false);
    }

    /// <summary>The countdown of the shown invitation ran out: it closes and nothing is sent.</summary>
    public void OnInvitaionExpired()
    {
        PendingInvitation = false;
        invitationTile?.Close();
    }

    /// <summary>The player cancelled the room details of an accepted invitation.</summary>
    public void CancelRoomDetails()
    {
        isAccepted = false;
        if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.AcceptInvitation(currentInvite.senderName, currentInvite.roomName, false);
        OnCloseRoomDetails?.Invoke();
    }

    /// <summary>
    /// Closes the room details and leaves the current room or match when one is shown, keeping
    /// <paramref name="callback"/> until the room service is back in its lobby; otherwise runs it at once.
    /// </summary>
    public void LeaveCurrentGameIfAny(Action<string?> callback)
    {
        OnCloseRoomDetails?.Invoke();
        sendInvitation = false;
        if (leaveCurrentGame is not null && leaveCurrentGame())
        {
            invitationCallback = callback;
            return;
        }
        callback(null);
    }

    /// <summary>The join of the invited room ended: "yes" to the hub and hidden on success; shown again on failure.</summary>
    public void OnInvitedRoomJoined(string? error)
    {
        if (!PresenceHubManager.HasInstance) return;
        var hub = PresenceHubManager.Instance;
        if (error is null)
        {
            hub.AcceptInvitation(currentInvite.senderName, currentInvite.roomName, true);
            hub.ChangeOnlineStatus(false);
        }
        else
        {
            hub.ChangeOnlineStatus(true);
        }
    }

    /// <summary>
    /// The host's waiting room opened for invitations: fills <see cref="currentInvite"/> from the profile and the
    /// match settings, marks every invitee waiting and sends the invitation.
    /// </summary>
    public void SendInvitations(MatchData match)
    {
        sendInvitation = false;
        var data = AccountServiceManager.HasInstance ? AccountServiceManager.Instance.playerData : null;
        invitedConnectionIds = currentInvite.CreateInvitation(match, data?.Username ?? "", data?.AvatarIndex ?? 0, selectedPlayers, currentPlayedgame);
        invitedPlayersStatus.Clear();
        foreach (var p in currentInvite.players) invitedPlayersStatus[p.name] = Waiting;
        if (PresenceHubManager.HasInstance) PresenceHubManager.Instance.InviteSelectedPlayers(invitedConnectionIds, currentInvite);
        isAccepted = true;
        OnInvitedStatusChanged?.Invoke();
    }

    /// <summary>An invitee who joined the room leaves the invitation's player list (the waiting room shows them as joined).</summary>
    public void OnInviteeJoined(string name)
    {
        currentInvite.RemovePlayer(name);
        OnInvitedStatusChanged?.Invoke();
    }

    /// <summary>The host left the waiting room of the room it invited players to.</summary>
    public void OnHostLeftWaitingRoom()
    {
        if (!PresenceHubManager.HasInstance || currentPlayedgame.roomName.Length == 0) return;
        PresenceHubManager.Instance.Host_Leave_Room(currentPlayedgame.senderName, invitedConnectionIds, currentPlayedgame.roomName);
    }

    /// <summary>"Send_Invitation_Result": a decline marks the invitee -1 and refreshes the list; an acceptance changes nothing.</summary>
    public void OnInvitationResult(string inviteeName, bool accepted)
    {
        if (accepted) return;
        invitedPlayersStatus[inviteeName] = Declined;
        OnInvitedStatusChanged?.Invoke();
    }

    /// <summary>"Host_Disconnected": the shown invitation of that host is rejected, and an accepted one is left.</summary>
    public void OnHostDisconnected(string hostName)
    {
        if (PendingInvitation && receivedInvite.senderName == hostName) RejectShownInvitation();
        if (isAccepted && currentInvite.senderName == hostName)
        {
            isAccepted = false;
            OnCloseRoomDetails?.Invoke();
            OnHostLeftRoom?.Invoke(hostName);
        }
    }

    /// <summary>The gameplay screen opened: the invitation flow is over.</summary>
    public void Clear()
    {
        isAccepted = false;
        currentInvite.Clear();
    }

    private void Log(string message) => LogManager.Log($"[Invitation] {message}", !isLogsActive);
}
