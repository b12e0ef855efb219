namespace RummyNine.Server.Rooms.Grains;

// What the room and lobby grains take and answer. Kept in the server (they carry connection ids and
// player ids that never leave it); the hub turns them into the protocol's records.

/// <summary>
/// A member of a room. The player id stays with the member so a player who comes back after a dropped
/// connection can be recognised as the same member later. <c>Process</c> is the silo of the server process that
/// holds its connection: in a cluster, the room marks the seat dropped when that process stops.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomMember(
    [property: Id(0)] int ActorNumber,
    [property: Id(1)] string ConnectionId,
    [property: Id(2)] string PlayerId,
    [property: Id(3)] string NickName,
    [property: Id(4)] int AvatarIndex,
    [property: Id(5)] int? PlayerLevel,
    [property: Id(6)] bool IsDisconnected = false,
    [property: Id(7)] string? Process = null,
    [property: Id(8)] bool IsGuest = false);

/// <summary>A new room's options; the password is already hashed by the hub.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomCreation(
    [property: Id(0)] int MaxPlayers,
    [property: Id(1)] bool IsOpen,
    [property: Id(2)] bool IsVisible,
    [property: Id(3)] byte[]? MatchData,
    [property: Id(4)] string? PasswordHash);

/// <summary>
/// The room as a member sees it when it joins. <c>Life</c> is made anew each time a room of this name is created (its
/// groups are named by it, so a later room of the same name shares nothing with this one); <c>Process</c> is the silo
/// of the process that holds the room's grain.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomView(
    [property: Id(0)] string Name,
    [property: Id(1)] int MyActorNumber,
    [property: Id(2)] int MasterActorNumber,
    [property: Id(3)] RoomMember[] Members,
    [property: Id(4)] int MaxPlayers,
    [property: Id(5)] bool IsOpen,
    [property: Id(6)] bool IsVisible,
    [property: Id(7)] byte[]? MatchData,
    [property: Id(8)] string Life = "",
    [property: Id(9)] string? Process = null);

/// <summary>
/// The answer to creating or joining: the room, or the refusal's text. <paramref name="Rejoined"/>: the
/// member came back to the seat the room kept for it (same actor number), not a new seat. <paramref name="CoinBalance"/>:
/// the member's balance after the room's entry fee (null when no coins moved).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomEntry(
    [property: Id(0)] string? Error,
    [property: Id(1)] RoomView? Room,
    [property: Id(2)] bool Rejoined = false,
    [property: Id(3)] int? CoinBalance = null);

/// <summary>What a departure changed: who left, the master afterwards, the connections still in the room.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomDeparture(
    [property: Id(0)] int ActorNumber,
    [property: Id(1)] int MasterActorNumber,
    [property: Id(2)] bool RoomRemoved);

/// <summary>A room as the lobby lists it (no password, only whether there is one); <c>Process</c> holds the room's grain.</summary>
[GenerateSerializer, Immutable]
public sealed record LobbyRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] int PlayerCount,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsVisible,
    [property: Id(5)] bool HasPassword,
    [property: Id(6)] byte[]? MatchData,
    [property: Id(7)] string? Process = null);

/// <summary>What a dropped connection changed: the seat kept, and the master afterwards.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomDrop(
    [property: Id(0)] int ActorNumber,
    [property: Id(1)] int MasterActorNumber);

/// <summary>A hand as the room's table counted it: the winner's actor number (0 for a computer player) and every seat's points and totals.</summary>
[GenerateSerializer, Immutable]
public sealed record RefereedHand(
    [property: Id(0)] int HandNumber,
    [property: Id(1)] int WinnerActor,
    [property: Id(2)] int[] Points,
    [property: Id(3)] int[] Totals);

/// <summary>
/// The room's own table over the match: whether it follows it (and why not), the hands it counted, the match's winner (an actor
/// number; 0 for a computer player; null before the end) with every seat's total, the seats' actor numbers, the ends of turn
/// whose sender's fingerprint it compared and how many differed, and the moves its rules refused.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RefereeReport(
    [property: Id(0)] bool Following,
    [property: Id(1)] string? NotFollowingReason,
    [property: Id(2)] RefereedHand[] Hands,
    [property: Id(3)] int? MatchWinnerActor,
    [property: Id(4)] int[] Totals,
    [property: Id(5)] int[] SeatActors,
    [property: Id(6)] int EndsOfTurnCompared,
    [property: Id(7)] int TablesDiffered,
    [property: Id(8)] int MovesRefused,
    [property: Id(9)] bool LostDuringMatch);

/// <summary>How a relayed message is addressed.</summary>
public enum RelayKind
{
    Call,
    CallToOne,
    Event,
}

/// <summary>
/// A message to relay, checked and decoded by the hub: who may send it (<see cref="Sender"/>, a
/// <see cref="RummyNine.Protocol.Rooms.Calls.Sender"/> as an int, with the seat ID it names), whether it changes the table,
/// the cutter it names (a hand's start), the room sequence number its sender had reached when it made it, and whether it
/// seats the room's players (the start of the match or of a hand). <see cref="TableHash"/>: the fingerprint of the sender's table
/// after an end of turn (0: none sent).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RelayedMessage(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] RelayKind Kind,
    [property: Id(2)] int ViewId,
    [property: Id(3)] string? Method,
    [property: Id(4)] byte Code,
    [property: Id(5)] byte[] Payload,
    [property: Id(6)] bool ToAll,
    [property: Id(7)] int TargetActor,
    [property: Id(8)] int Sender,
    [property: Id(9)] int Seat,
    [property: Id(10)] bool IsMove,
    [property: Id(11)] int Cutter,
    [property: Id(12)] long BasedOn,
    [property: Id(13)] bool SeatsPlayers = false,
    [property: Id(14)] ulong TableHash = 0);
