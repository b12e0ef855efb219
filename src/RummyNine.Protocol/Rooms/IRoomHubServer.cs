namespace RummyNine.Protocol.Rooms;

/// <summary>
/// What a client asks of the room service (hub at <see cref="RoomHubRoutes.Path"/>). The caller's identity
/// is the session of its bearer token; nothing here names the caller. Operations answer an error text, or
/// null on success; refusals of relayed messages come back as <see cref="IRoomHubClient.MessageRefused"/>.
/// </summary>
public interface IRoomHubServer
{
    /// <summary>Joins the lobby: room-list updates follow. Answers the current list.</summary>
    Task<RoomListEntry[]> JoinLobby();

    /// <summary>Creates a room and joins it as its first member and master.</summary>
    Task<RoomOperationResult> CreateRoom(CreateRoomRequest request);

    /// <summary>
    /// Joins a room by its exact name, with its password when it has one. A player whose seat the room keeps
    /// gets that seat back (same actor number), as <see cref="RejoinRoom"/> gives it.
    /// </summary>
    Task<RoomOperationResult> JoinRoom(JoinRoomRequest request);

    /// <summary>
    /// Comes back to the seat this session's player held in the room when its connection dropped, with the
    /// same actor number, while the room still keeps it; refused with <see cref="RoomMessages.NoSeatKept"/> otherwise.
    /// </summary>
    Task<RoomOperationResult> RejoinRoom(string name);

    /// <summary>
    /// Whether the room still keeps a seat of this session's player (after a dropped connection or a restart of
    /// the game), without taking it back.
    /// </summary>
    Task<bool> IsSeatKept(string name);

    /// <summary>
    /// The master lets a disconnected member's kept seat go now (its turns were played for it long enough):
    /// the member leaves as a departure does. Answers the refusal text or null.
    /// </summary>
    Task<string?> ReleaseDisconnectedSeat(int actorNumber);

    /// <summary>Leaves the current room and returns to the lobby.</summary>
    Task<string?> LeaveRoom();

    /// <summary>The master opens or closes the room and shows or hides it in the list.</summary>
    Task<string?> SetRoomFlags(bool open, bool visible);

    /// <summary>The master replaces the room's "MatchData" property (a custom record of type 1).</summary>
    Task<string?> SetRoomMatchData(byte[] matchData);

    /// <summary>
    /// A remote call of a networked object's method to the other clients of the room (or all). <paramref name="basedOn"/> is the
    /// sequence number of the last room message the sender had applied: a move made on a table another player has changed
    /// since is refused with <see cref="RoomMessages.StaleTable"/>. <paramref name="tableHash"/> travels with the end of a turn: the
    /// fingerprint of the sender's table after it (0: none), which the room compares with its own.
    /// </summary>
    Task SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash);

    /// <summary>A remote call to one other member of the room only (by its actor number); nothing when it is not there.</summary>
    Task SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn);

    /// <summary>A raised event with a one-byte code and one content value.</summary>
    Task RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn);

    /// <summary>Answers the stamp at once, so the client can time the round trip.</summary>
    Task<long> Ping(long stamp);

    /// <summary>
    /// Pays the fee of this player's next rejoin of the running match (the room's rejoin starting fee times the
    /// number of this rejoin). Answers the refusal (not enough coins, no running match) or null, with the balance.
    /// </summary>
    Task<RoomCoinResult> PayRejoinFee();

    /// <summary>
    /// This client's end of the running match: the actor number of the winner its table shows (0 for a computer
    /// player). The room pays the prize once, to the winner every member still in the room reported.
    /// </summary>
    Task ReportMatchWinner(int winnerActorNumber);
}

/// <summary>What the room service tells a client.</summary>
public interface IRoomHubClient
{
    /// <summary>The lobby's rooms changed; the whole list follows.</summary>
    Task RoomListUpdated(RoomListEntry[] rooms);

    /// <summary>A player entered the caller's room.</summary>
    Task PlayerEntered(RoomPlayer player);

    /// <summary>A player left the caller's room; <paramref name="masterActorNumber"/> is the room's master afterwards.</summary>
    Task PlayerLeft(int actorNumber, int masterActorNumber);

    /// <summary>
    /// A player's connection dropped: the seat is kept for a while and the player may come back;
    /// <paramref name="masterActorNumber"/> is the room's master afterwards.
    /// </summary>
    Task PlayerDisconnected(int actorNumber, int masterActorNumber);

    /// <summary>A disconnected player came back to its seat; <paramref name="masterActorNumber"/> is the master afterwards.</summary>
    Task PlayerReconnected(int actorNumber, int masterActorNumber);

    /// <summary>The room's open and visible flags changed.</summary>
    Task RoomFlagsChanged(bool open, bool visible);

    /// <summary>
    /// A remote call from another client of the room. <paramref name="sequence"/> numbers the room's messages: every member
    /// receives them in that one order, whoever sent them.
    /// </summary>
    Task CallReceived(int senderActorNumber, long sequence, int viewId, string method, byte[] args);

    /// <summary>A raised event from a client of the room, numbered in the room's order as calls are.</summary>
    Task EventReceived(int senderActorNumber, long sequence, byte code, byte[] content);

    /// <summary>A message of this client was not relayed, and why.</summary>
    Task MessageRefused(string reason);

    /// <summary>
    /// The room numbered a message of this client that did not come back to it (one sent to the others, or to one other
    /// member): <paramref name="sequence"/> is its place in the room's order, among the messages this client receives.
    /// Every relayed message sent gets this or comes back itself, and every other one <see cref="MessageRefused"/>, in
    /// the order sent, so a client can place its own moves in the room's order.
    /// </summary>
    Task MessageNumbered(long sequence);

    /// <summary>
    /// The caller's room ended under it (the server that held the room stopped): the caller is no longer in it and hears
    /// nothing more of it; <paramref name="reason"/> is the service's text.
    /// </summary>
    Task RoomEnded(string reason);

    /// <summary>The service is about to close the connection, for this cause (a <see cref="RoomDisconnectCause"/> name).</summary>
    Task Disconnecting(string cause);

    /// <summary>
    /// The room service changed this player's coins (a fee given back, a prize paid): <paramref name="balance"/> is the
    /// server's balance after it, <paramref name="change"/> the amount.
    /// </summary>
    Task CoinBalanceChanged(int balance, int change);
}

/// <summary>The hub's address on the server.</summary>
public static class RoomHubRoutes
{
    public const string Path = "/rooms";
}
