namespace RummyNine.Protocol.Rooms;

/// <summary>The bounds of chat in a room, shared by the game (what it lets a player send) and the room service (what it relays).</summary>
public static class ChatLimits
{
    /// <summary>Most characters of one chat message.</summary>
    public const int MaxMessageLength = 150;

    /// <summary>Most characters of the sender name a chat message carries.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Emoji in one palette; emoji indexes run from 0 to this less one.</summary>
    public const int EmojiCount = 8;

    /// <summary>Chat messages and emoji one connection may send per second, on average.</summary>
    public const double MessagesPerSecond = 1;

    /// <summary>Chat messages and emoji one connection may send at once.</summary>
    public const double MessageBurst = 5;
}

/// <summary>One chat message as it travels with event <see cref="EVENT_CODES.SEND_MESSAGE"/>: [sender ID, sender name, sender avatar, text].</summary>
public sealed record ChatMessage(int SenderId, string SenderName, int AvatarIndex, string Text)
{
    public object?[] ToPayload() => [SenderId, SenderName, AvatarIndex, Text];
}

/// <summary>One emoji as it travels with event <see cref="EVENT_CODES.SEND_EMOJI"/>: [sender ID, sender avatar, emoji index].</summary>
public sealed record EmojiMessage(int SenderId, int AvatarIndex, int EmojiIndex)
{
    public object?[] ToPayload() => [SenderId, AvatarIndex, EmojiIndex];
}

/// <summary>Reads the two chat events' contents; anything not of their exact shape and bounds is refused.</summary>
public static class ChatPayload
{
    public static bool TryReadMessage(object? content, out ChatMessage? message)
    {
        message = null;
        if (content is not object?[] { Length: 4 } a) return false;
        if (a[0] is not int id || a[1] is not string name || a[2] is not int avatar || a[3] is not string text) return false;
        if (name.Length > ChatLimits.MaxNameLength || text.Length > ChatLimits.MaxMessageLength || text.Length == 0) return false;
        message = new ChatMessage(id, name, avatar, text);
        return true;
    }

    public static bool TryReadEmoji(object? content, out EmojiMessage? emoji)
    {
        emoji = null;
        if (content is not object?[] { Length: 3 } a) return false;
        if (a[0] is not int id || a[1] is not int avatar || a[2] is not int index) return false;
        if (index is < 0 or >= ChatLimits.EmojiCount) return false;
        emoji = new EmojiMessage(id, avatar, index);
        return true;
    }

    /// <summary>Whether an event is chat (a message or an emoji), which has bounds of its own.</summary>
    public static bool IsChat(byte code) => code is EVENT_CODES.SEND_MESSAGE or EVENT_CODES.SEND_EMOJI;

    /// <summary>Null when a chat event's content fits its shape and bounds; otherwise the refusal.</summary>
    public static string? Check(byte code, object? content) => code switch
    {
        EVENT_CODES.SEND_MESSAGE => TryReadMessage(content, out _) ? null : RoomMessages.BadChat,
        EVENT_CODES.SEND_EMOJI => TryReadEmoji(content, out _) ? null : RoomMessages.BadChat,
        _ => null,
    };
}
