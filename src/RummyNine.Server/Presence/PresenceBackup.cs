namespace RummyNine.Server.Presence;

/// <summary>
/// A copy, outside the directory's process, of what the directory told and promised: the players it showed online
/// (each watcher was told of them) and its open invitations. A directory that starts anew after its process stopped
/// takes the copy over, to tell the watchers that come back who is gone and to give the hosts that come back their
/// invitations. Writes never wait: the directory goes on whatever the copy's store does.
/// </summary>
public interface IPresenceBackup
{
    /// <summary>What the directory before this one left, which the copy then no longer holds.</summary>
    Task<PresenceBackupContent> TakeOverAsync();

    /// <summary>A player the directory shows online (a newer card of the same connection replaces the older).</summary>
    void Shown(BackedPlayer player);

    /// <summary>The connection's player no longer shows online.</summary>
    void NotShown(string connectionId);

    /// <summary>The host's open invitation, or none (null) once it ended.</summary>
    void Invitation(string hostAccountId, BackedInvitation? invitation);
}

/// <summary>A player shown online, with the process holding its connection.</summary>
public sealed record BackedPlayer(PlayerCard Card, string? Process);

/// <summary>An open invitation: the room, the host's name, the invitees yet to answer (account to name) and those who accepted.</summary>
public sealed record BackedInvitation(string RoomName, string HostName, IReadOnlyDictionary<string, string> Pending, IReadOnlyList<string> Accepted);

/// <summary>What a directory left: its players shown online and its open invitations by host account.</summary>
public sealed record PresenceBackupContent(IReadOnlyList<BackedPlayer> Shown, IReadOnlyDictionary<string, BackedInvitation> Invitations)
{
    public static PresenceBackupContent Empty { get; } = new([], new Dictionary<string, BackedInvitation>());
}

/// <summary>A lone server's directory stops only with everyone connected to it: nothing to keep.</summary>
public sealed class NoPresenceBackup : IPresenceBackup
{
    public Task<PresenceBackupContent> TakeOverAsync() => Task.FromResult(PresenceBackupContent.Empty);

    public void Shown(BackedPlayer player) { }

    public void NotShown(string connectionId) { }

    public void Invitation(string hostAccountId, BackedInvitation? invitation) { }
}
