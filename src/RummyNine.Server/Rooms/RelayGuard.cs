using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Server.Rooms;

/// <summary>
/// Decides whether a message may be relayed: a whitelisted call of an existing networked object with the
/// right number of arguments, or a known event code, within the size bound and decoding cleanly with the
/// protocol's codec (records within the ranges a table holds). Answers the refusal's text, or null.
/// </summary>
public static class RelayGuard
{
    public static string? CheckCall(int viewId, string? method, byte[]? args)
    {
        if (method is null || method.Length > RoomLimits.MaxMethodNameLength) return RoomMessages.UnknownCall;
        if (NetworkedObjects.ArgumentCount(viewId, method) is not { } count) return RoomMessages.UnknownCall;
        if (args is null) return RoomMessages.Malformed;
        if (args.Length > RoomLimits.MaxPayloadBytes) return RoomMessages.PayloadTooLarge;
        if (!PayloadCodec.TryDecode(args, out var value, out _) || value is not object?[] list) return RoomMessages.Malformed;
        return list.Length == count ? null : RoomMessages.Malformed;
    }

    public static string? CheckEvent(byte code, byte[]? content)
    {
        if (!EVENT_CODES.IsKnown(code)) return RoomMessages.UnknownEvent;
        if (content is null) return RoomMessages.Malformed;
        if (content.Length > RoomLimits.MaxPayloadBytes) return RoomMessages.PayloadTooLarge;
        return PayloadCodec.TryDecode(content, out _, out _) ? null : RoomMessages.Malformed;
    }

    /// <summary>
    /// A chat message or emoji: its exact shape within the chat bounds, sent in the sender's own name (its actor
    /// number), and within the connection's chat rate. Answers the refusal's text, or null.
    /// </summary>
    public static string? CheckChat(byte code, byte[] content, int senderActor, ConnectionRateLimiter? chatLimiter)
    {
        if (!PayloadCodec.TryDecode(content, out var value, out _) || ChatPayload.Check(code, value) is not null) return RoomMessages.BadChat;
        var id = value is object?[] { Length: > 0 } a && a[0] is int i ? i : 0;
        if (id != senderActor) return RoomMessages.BadChat;
        return chatLimiter is null || chatLimiter.TryTake() ? null : RoomMessages.ChatTooFast;
    }
}
