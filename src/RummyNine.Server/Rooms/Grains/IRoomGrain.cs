namespace RummyNine.Server.Rooms.Grains;

/// <summary>
/// One room, keyed by its name: members with their actor numbers, the master, the open and visible flags,
/// the password hash and the "MatchData" property. A grain handles one call at a time, so joins, leaves and
/// master switches never interleave.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<RoomEntry> Create(RoomCreation creation, RoomMember creator);

    /// <summary>
    /// Joins by name. The caller checked the password (off this grain's turn, since the hash is slow) against
    /// <see cref="PasswordHashFor"/> and passes the hash it matched; a room whose hash is another one (none
    /// matched, or the room was made anew meanwhile) refuses it. A player with a kept seat here gets that seat back
    /// (same actor number) instead of a second one, with no password.
    /// </summary>
    Task<RoomEntry> Join(RoomMember member, string? matchedPasswordHash);

    /// <summary>The password hash a join of this player must match: null when the room has no password, when the
    /// player has a seat kept here, or when there is no such room (the join then answers why).</summary>
    Task<string?> PasswordHashFor(string playerId);

    /// <summary>Removes the member of this connection; null when it was not in the room.</summary>
    Task<RoomDeparture?> Leave(string connectionId);

    /// <summary>Tells the lobby of this room again (a lobby started anew asks): nothing for a room that is not made.</summary>
    [Orleans.Concurrency.OneWay]
    Task Relist();

    /// <summary>
    /// The member of this connection lost it: its seat (actor number, properties) is kept for the reconnect
    /// time, then it leaves as a departure does. A dropped master hands over at once. Null when it was not in the room.
    /// </summary>
    Task<RoomDrop?> Drop(string connectionId);

    /// <summary>The player of a kept seat comes back on a new connection with the same actor number.</summary>
    /// <param name="process">The silo of the process that holds the new connection (see <see cref="RoomMember.Process"/>).</param>
    Task<RoomEntry> Rejoin(string playerId, string connectionId, string? process = null);

    /// <summary>Whether the room holds a seat of this player (kept after a drop, or still connected), without taking it.</summary>
    Task<bool> IsSeatKept(string playerId);

    /// <summary>The master lets a disconnected seat go at once; answers the refusal text or null.</summary>
    Task<string?> Release(string connectionId, int actorNumber);

    /// <summary>The master changes the flags; answers the refusal text or null.</summary>
    Task<string?> SetFlags(string connectionId, bool open, bool visible);

    /// <summary>The master replaces the "MatchData" property; answers the refusal text or null.</summary>
    Task<string?> SetMatchData(string connectionId, byte[] matchData);

    /// <summary>The actor number of this connection in the room, or 0.</summary>
    Task<int> ActorOf(string connectionId);

    /// <summary>The room as this connection's member sees it now, or null when it is no member.</summary>
    Task<RoomView?> ViewOf(string connectionId);

    /// <summary>
    /// Relays a message of a member to the room when its sender may send it, with the room's next sequence number, so every
    /// member receives the room's messages in one order. Answers the refusal's text, or null.
    /// </summary>
    Task<string?> Relay(RelayedMessage message);

    /// <summary>Whether the player is the room's master (host); false for a room nobody created.</summary>
    Task<bool> IsMaster(string playerId);

    /// <summary>Pays the next rejoin fee of this connection's member; answers the refusal or null, and the balance.</summary>
    Task<RoomCoinAnswer> PayRejoinFee(string connectionId);

    /// <summary>This connection's member reports the winner its table shows (an actor number; 0 for a computer player).</summary>
    Task ReportWinner(string connectionId, int winnerActorNumber);

    /// <summary>What the room's own table made of the running (or last) match: its results and how its members' tables compared.</summary>
    Task<RefereeReport> Report();
}

/// <summary>The answer to a coin operation of a room: the refusal's text or null, and the member's balance.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomCoinAnswer([property: Id(0)] string? Error, [property: Id(1)] int? CoinBalance);

/// <summary>The lobby's list of rooms; it pushes the whole list to the lobby's connections when it changed.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    Task Update(LobbyRoom room);

    Task Remove(string name);

    Task<LobbyRoom[]> List();
}
