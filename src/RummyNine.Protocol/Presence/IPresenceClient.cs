namespace RummyNine.Protocol.Presence;

/// <summary>The calls the presence hub makes to the game. Handlers are registered by <c>nameof</c> of these members.</summary>
public interface IPresenceClient
{
    /// <summary>The players online when the caller registered: a JSON array of <see cref="HubPlayer"/>.</summary>
    Task RegisterResponse(string playersJson);

    /// <summary>A player came online, went, or changed: a JSON <see cref="HubPlayer"/> and whether it is online now.</summary>
    Task PlayerStatus(string playerJson, bool isOnline);

    /// <summary>The number of players online.</summary>
    Task PlayersCountFetched(int count);

    /// <summary>An invitation to a room: a JSON <see cref="HubInvitation"/>.</summary>
    Task InvitationReceived(string invitationJson);

    /// <summary>The same account connected from another machine; this connection no longer counts.</summary>
    Task NotifyDuplicatePlayer();

    /// <summary>An invitee answered the caller's invitation.</summary>
    Task Send_Invitation_Result(string inviteeName, bool accepted);

    /// <summary>The host of an invitation this player holds left its room.</summary>
    Task Host_Disconnected(string hostName);

    /// <summary>A push message for this player (sent now, or stored while the player was away).</summary>
    Task PushMessageReceived(PushMessage message);
}
