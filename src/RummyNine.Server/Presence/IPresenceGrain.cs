namespace RummyNine.Server.Presence;

/// <summary>
/// Who is online, who watches, and the open invitations. One grain (key <see cref="Key"/>) holds the whole
/// directory; it only decides, and answers which connections to tell - the hub does the sending.
/// </summary>
public interface IPresenceGrain : IGrainWithIntegerKey
{
    public const long Key = 0;

    Task<ConnectOutcome> Connect(PresenceEntry entry);

    /// <summary>
    /// Enters again connections a process still holds, after the directory started anew (its process stopped). An
    /// account the directory has from a connection of its own stays as it is; nobody is told. Answers how many were entered.
    /// </summary>
    Task<int> Restore(HeldPresence[] held);

    /// <summary>
    /// Once <paramref name="process"/> has entered again all the connections it holds: the players the directory before
    /// this one showed online who are gone now (their watchers on that process were told they were online), those
    /// showing online now with their count, and what the watchers of processes that finished earlier are to hear.
    /// <paramref name="stopped"/>: the processes the caller saw stop, stopped whatever the directory's view says yet.
    /// </summary>
    Task<RestoreReport> FinishRestore(string process, string[] stopped);

    /// <summary>Ends a connection; nothing when it is not the account's current one (replaced by a newer connection).</summary>
    Task<StatusNotice?> Disconnect(string accountId, string connectionId);

    /// <summary>Starts or stops the caller's notices; starting answers the players showing online, the caller left out.</summary>
    Task<PlayerCard[]> Register(string accountId, string connectionId, bool register);

    /// <summary>Players showing online, the asker included.</summary>
    Task<int> CountOnline();

    /// <summary>Accounts connected now (shown or hidden).</summary>
    Task<int> CountConnected();

    Task<bool> IsConnected(string accountId);

    Task<StatusNotice?> ChangeOnlineStatus(string accountId, string connectionId, bool showOnline);

    /// <summary>Records the host's invitation to <paramref name="roomName"/> for those of the connections that belong to players showing online.</summary>
    Task<InviteOutcome?> Invite(string hostAccountId, string hostConnectionId, string roomName, string[] connectionIds);

    /// <summary>An invitee's answer to an invitation it holds; null when it holds none of that sender and room.</summary>
    Task<AnswerOutcome?> Answer(string inviteeAccountId, string inviteeConnectionId, string senderName, string roomName, bool accepted);

    /// <summary>Ends the host's invitation to <paramref name="roomName"/>.</summary>
    Task<HostLeftOutcome?> HostLeft(string hostAccountId, string hostConnectionId, string roomName);
}
