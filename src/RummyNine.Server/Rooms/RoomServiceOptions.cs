namespace RummyNine.Server.Rooms;

/// <summary>Settings of the room service (section "Rooms").</summary>
public sealed class RoomServiceOptions
{
    public const string SectionName = "Rooms";

    /// <summary>Relayed messages one connection may send per second, on average.</summary>
    public double MessagesPerSecond { get; set; } = 100;

    /// <summary>Messages one connection may send at once (a deal sends about a hundred in a row).</summary>
    public double MessageBurst { get; set; } = 400;

    /// <summary>Chat messages and emoji one connection may send per second, on average.</summary>
    public double ChatMessagesPerSecond { get; set; } = RummyNine.Protocol.Rooms.ChatLimits.MessagesPerSecond;

    /// <summary>Chat messages and emoji one connection may send at once.</summary>
    public double ChatMessageBurst { get; set; } = RummyNine.Protocol.Rooms.ChatLimits.MessageBurst;

    /// <summary>Refusals in a row after which a flooding connection is closed.</summary>
    public int RefusalsBeforeDisconnect { get; set; } = 200;

    /// <summary>Seconds a dropped member's seat is kept for it to come back; 0 makes a drop a departure at once.</summary>
    public double ReconnectSeconds { get; set; } = 60;

    /// <summary>Room passwords one connection may have checked per minute.</summary>
    public int PasswordAttemptsPerMinutePerConnection { get; set; } = 10;

    /// <summary>Room passwords one player may have checked per minute, over all its connections.</summary>
    public int PasswordAttemptsPerMinutePerPlayer { get; set; } = 20;

    /// <summary>Passwords of one room that may be checked per minute, from everyone.</summary>
    public int PasswordAttemptsPerMinutePerRoom { get; set; } = 60;

    /// <summary>Times one connection may join the lobby (and be sent the room list) per minute.</summary>
    public int LobbyJoinsPerMinute { get; set; } = 60;

    /// <summary>How often the lobby pushes a changed room list.</summary>
    public int LobbyPushMilliseconds { get; set; } = 250;
}
