namespace RummyNine.Server.Presence;

/// <summary>
/// A connected player as the presence grain keeps it. The account identifier never leaves the server. <c>Process</c>
/// is the silo of the server process holding the connection: the directory lets the entry go when that process stops.
/// <c>ConnectedAt</c> tells the later of two connections of one account apart when both are entered again.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record PresenceEntry(string AccountId, string ConnectionId, string MachineId, string Name, int AvatarIndex, string Level,
    string? Process = null, DateTimeOffset ConnectedAt = default);

/// <summary>A connection as the process holding it knows it: its entry, and what its player last asked for.</summary>
[GenerateSerializer, Immutable]
public sealed record HeldPresence(PresenceEntry Entry, bool ShowOnline, bool Registered);

/// <summary>What others may see of a connected player.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerCard(string ConnectionId, string Name, int AvatarIndex, string Level, bool ShowOnline, bool Registered, int Version);

/// <summary>A player's status change and the connections that are to hear of it.</summary>
[GenerateSerializer, Immutable]
public sealed record StatusNotice(PlayerCard Player, bool IsOnline, string[] Watchers);

/// <summary>The outcome of a connection: older connections of the account on other machines, and the notice for watchers.</summary>
[GenerateSerializer, Immutable]
public sealed record ConnectOutcome(string[] Duplicates, StatusNotice? Notice);

/// <summary>An accepted invitation: the invitees' connections and the host as the server knows it.</summary>
[GenerateSerializer, Immutable]
public sealed record InviteOutcome(string[] InviteeConnections, string HostName, int HostAvatarIndex);

/// <summary>An invitee's answer, to be told to the host's connection.</summary>
[GenerateSerializer, Immutable]
public sealed record AnswerOutcome(string HostConnection, string InviteeName);

/// <summary>A host left its room: the invitees still holding the invitation, and the host's name.</summary>
[GenerateSerializer, Immutable]
public sealed record HostLeftOutcome(string[] InviteeConnections, string HostName);

/// <summary>
/// What a process that entered its connections again is to tell them: the players gone since the directory before this
/// one (offline to its watchers), those showing online now and their count, and notices for watchers elsewhere.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RestoreReport(PlayerCard[] Lost, PlayerCard[] Online, int OnlineCount, StatusNotice[] ToOthers);
