namespace RummyNine.Protocol.Presence;

/// <summary>
/// The presence hub's methods, called by the game. Every argument is positional. The "me" arguments name
/// the caller as the game knows itself; the server acts on the signed-in account of the connection instead.
/// </summary>
public interface IPresenceHub
{
    /// <summary>Starts (true) or stops (false) the caller's notices of players coming online and going.</summary>
    Task RegisterForOnlineNotification(string me, bool register);

    /// <summary>Asks for the number of players online; answered by <see cref="IPresenceClient.PlayersCountFetched"/>.</summary>
    Task FetchPlayersCount(string me);

    /// <summary>Invites players to the caller's room: a JSON array of their connection identifiers and the <see cref="HubInvitation"/> as JSON.</summary>
    Task InvitePlayers(string connectionIdsJson, string invitationJson);

    /// <summary>Shows the caller as online (true) or offline (false) to the others.</summary>
    Task ChangeOnlineStatus(string me, bool showOnline);

    /// <summary>Answers an invitation of <paramref name="senderName"/> to <paramref name="roomName"/>.</summary>
    Task AcceptInvitation(string me, string senderName, string roomName, bool accepted);

    /// <summary>The caller left an online match of <paramref name="roomName"/> (as its host or not).</summary>
    Task Player_Leave_Room(string me, string roomName, bool isHost);

    /// <summary>The caller started a practice match against computer players.</summary>
    Task Player_playing_Locally(string me, bool isTournament);

    /// <summary>The host left the waiting room of a room it invited players to.</summary>
    Task Host_Leave_Room(string senderName, string connectionIdsJson, string roomName);

    /// <summary>The game stored a delivered push message; it is not delivered again.</summary>
    Task AcknowledgePushMessage(long messageId);

    /// <summary>Claims the coins of a push message: its coins the first time, 0 ever after (on any device).</summary>
    Task<int> CollectPushCoins(long messageId);
}
