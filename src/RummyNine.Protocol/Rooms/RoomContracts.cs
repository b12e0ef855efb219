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

/// <summary>The answer to creating or joining: the room, or the error text to show.</summary>
[MessagePackObject]
public sealed record RoomOperationResult(
    [property: Key(0)] string? Error,
    [property: Key(1)] RoomSnapshot? Room);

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
    public const string NotDisconnected = "This player is not disconnected.";
    public const string NotMaster = "Only the room's master may change it.";
    public const string UnknownCall = "Unknown call.";
    public const string UnknownEvent = "Unknown event.";
    public const string PayloadTooLarge = "The message is too large.";
    public const string Malformed = "The message could not be read.";
    public const string TooFast = "Too many messages.";
    public const string BadChat = "The chat message is too long or could not be read.";
    public const string ChatTooFast = "Too many chat messages: wait a moment.";
    public const string OnlyMaster = "Only the room's master may send this.";
    public const string NotYourSeat = "This move is for another player's seat.";
    public const string NotTheCutter = "Only the player cutting the deck may send this.";
    public const string StaleTable = "The table changed before this move arrived.";
    public const string NoSeat = "You have no seat at this table.";
}
