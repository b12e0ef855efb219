using MessagePack;

namespace RummyNine.Protocol.Rooms;

/// <summary>Who receives a relayed call or event.</summary>
public enum RoomReceivers
{
    /// <summary>Every other client of the room.</summary>
    Others = 0,

    /// <summary>Every client of the room, the sender included.</summary>
    All = 1,
}

/// <summary>Why a connection to the room service ended; its name is what the game shows.</summary>
public enum RoomDisconnectCause
{
    None,
    ExceptionOnConnect,
    Exception,
    ServerTimeout,
    ClientTimeout,
    DisconnectByServerLogic,
    DisconnectByClientLogic,
    InvalidAuthentication,
    MaxCcuReached,
}

/// <summary>One room of the lobby's list. It never carries a password, only whether the room has one.</summary>
[MessagePackObject]
public sealed record RoomListEntry(
    [property: Key(0)] string Name,
    [property: Key(1)] int PlayerCount,
    [property: Key(2)] int MaxPlayers,
    [property: Key(3)] bool IsOpen,
    [property: Key(4)] bool IsVisible,
    [property: Key(5)] bool RemovedFromList,
    [property: Key(6)] bool HasPassword,
    [property: Key(7)] byte[]? MatchData);

/// <summary>A member of a room: the actor number the service gave it, the account's display name and its player properties.</summary>
[MessagePackObject]
public sealed record RoomPlayer(
    [property: Key(0)] int ActorNumber,
    [property: Key(1)] string NickName,
    [property: Key(2)] int AvatarIndex,
    [property: Key(3)] int? PlayerLevel,
    [property: Key(4)] bool IsDisconnected = false);

/// <summary>The room a client is in, as it stood when it joined.</summary>
[MessagePackObject]
public sealed record RoomSnapshot(
    [property: Key(0)] string Name,
    [property: Key(1)] int MyActorNumber,
    [property: Key(2)] int MasterActorNumber,
    [property: Key(3)] RoomPlayer[] Players,
    [property: Key(4)] int MaxPlayers,
    [property: Key(5)] bool IsOpen,
    [property: Key(6)] bool IsVisible,
    [property: Key(7)] byte[]? MatchData);

/// <summary>
/// The answer to creating or joining: the room, or the error text to show. <paramref name="CoinBalance"/> is the
/// server's balance of the caller after the entry fee (null when the room service moved no coins).
/// </summary>
[MessagePackObject]
public sealed record RoomOperationResult(
    [property: Key(0)] string? Error,
    [property: Key(1)] RoomSnapshot? Room,
    [property: Key(2)] int? CoinBalance = null);

/// <summary>The answer to a coin operation of the room service: the refusal's text or null, and the caller's balance after it.</summary>
[MessagePackObject]
public sealed record RoomCoinResult(
    [property: Key(0)] string? Error,
    [property: Key(1)] int? CoinBalance);

/// <summary>
/// A new room. The password goes to the server alone, which keeps only a hash of it; the room's name
/// never contains it.
/// </summary>
[MessagePackObject]
public sealed record CreateRoomRequest(
    [property: Key(0)] string Name,
    [property: Key(1)] string? Password,
    [property: Key(2)] int MaxPlayers,
    [property: Key(3)] bool IsVisible,
    [property: Key(4)] bool IsOpen,
    [property: Key(5)] byte[]? MatchData,
    [property: Key(6)] int AvatarIndex,
    [property: Key(7)] int? PlayerLevel);

/// <summary>Joining a room by its exact name.</summary>
[MessagePackObject]
public sealed record JoinRoomRequest(
    [property: Key(0)] string Name,
    [property: Key(1)] string? Password,
    [property: Key(2)] int AvatarIndex,
    [property: Key(3)] int? PlayerLevel);

/// <summary>The room and player property keys.</summary>
public static class RoomPropertyKeys
{
    public const string MatchData = "MatchData";
    public const string Password = "Password";
    public const string AvatarIndex = "AvatarIndex";
    public const string PlayerLevel = "PlayerLevel";
}

/// <summary>Bounds the room service keeps, shared so a client can check before sending.</summary>
public static class RoomLimits
{
    public const int MaxRoomNameLength = 64;
    public const int MaxPasswordLength = 64;

    /// <summary>Most bytes of one relayed payload (three shuffled decks are about 10 KiB).</summary>
    public const int MaxPayloadBytes = 32 * 1024;

    public const int MaxMethodNameLength = 64;
}

/// <summary>The texts of the room service's refusals, shown to the player as they stand.</summary>
public static class RoomMessages
{
    public const string RoomFull = "This room is full.";
    public const string RoomClosed = "This room is closed.";
    public const string RoomMissing = "This room does not exist.";
    public const string WrongPassword = "Wrong password.";
    public const string TooManyPasswordAttempts = "Too many password attempts: wait a minute and try again.";
    public const string NameTaken = "A room with this name already exists.";
    public const string BadName = "The room name is not valid.";
    public const string BadPassword = "The room password is too long.";
    public const string BadSize = "A room has 2 to 6 seats.";
    public const string BadMatchData = "The room's settings could not be read.";
    public const string AlreadyInRoom = "You are already in a room.";
    public const string NotInRoom = "You are not in a room.";
    public const string NoSeatKept = "No seat is kept for you in this room.";
    public const string RoomEnded = "The room ended: the server that held it stopped.";
    public const string RoomUnreachable = "The room's server cannot be reached right now. Try again.";
    public const string NotDisconnected = "This player is not disconnected.";
    public const string NotMaster = "Only the room's master may change it.";
    public const string UnknownCall = "Unknown call.";
    public const string UnknownEvent = "Unknown event.";
    public const string PayloadTooLarge = "The message is too large.";
    public const string Malformed = "The message could not be read.";
    public const string TooFast = "Too many messages.";
    public const string BadChat = "The chat message is too long or could not be read.";
    public const string ChatTooFast = "Too many chat messages: wait a moment.";
    public const string NotEnoughCoins = "Not enough coins for this room's entry fee.";
    public const string NotEnoughCoinsToRejoin = "Not enough coins to rejoin.";
    public const string NoRunningMatch = "This room has no running match.";
    public const string OnlyMaster = "Only the room's master may send this.";
    public const string NotYourSeat = "This move is for another player's seat.";
    public const string NotTheCutter = "Only the player cutting the deck may send this.";
    public const string StaleTable = "The table changed before this move arrived.";
    public const string NoSeat = "You have no seat at this table.";

    /// <summary>The start of every refusal by the table's rules; the rules' reason follows (see <see cref="Table.RuleRefusalTexts"/>).</summary>
    public const string RulesRefusal = "The table's rules do not allow this move: ";

    /// <summary>Whether a refusal is the table rules' (the move reached nobody, though the sender's own table shows it).</summary>
    public static bool IsRulesRefusal(string? reason) => reason is not null && reason.StartsWith(RulesRefusal, StringComparison.Ordinal);
}
