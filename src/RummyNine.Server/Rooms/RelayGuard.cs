using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Server.Rooms;

/// <summary>
/// Decides whether a message may be relayed: a whitelisted call of an existing networked object with
/// arguments of the types its call interface declares, or a known event code with content of its kind, within the size bound and decoding cleanly with the
/// protocol's codec (records within the ranges a table holds). Answers the refusal's text, or null.
/// </summary>
public static class RelayGuard
{
    public static string? CheckCall(int viewId, string? method, byte[]? args) => CheckCall(viewId, method, args, out _, out _);

    /// <summary>As <see cref="CheckCall(int, string?, byte[]?)"/>, handing back the call's shape and its decoded arguments.</summary>
    public static string? CheckCall(int viewId, string? method, byte[]? args, out CallShape? shape, out object?[] decoded)
    {
        shape = null;
        decoded = [];
        if (method is null || method.Length > RoomLimits.MaxMethodNameLength) return RoomMessages.UnknownCall;
        if (NetworkedObjects.ShapeOf(viewId, method) is not { } found) return RoomMessages.UnknownCall;
        if (args is null) return RoomMessages.Malformed;
        if (args.Length > RoomLimits.MaxPayloadBytes) return RoomMessages.PayloadTooLarge;
        if (!PayloadCodec.TryDecode(args, out var value, out _) || value is not object?[] list) return RoomMessages.Malformed;
        // The types as the call interface declares them, not only their number: a receiver never meets a text where it reads a card.
        if (found.Mismatch(list) is not null) return RoomMessages.Malformed;
        shape = found;
        decoded = list;
        return null;
    }

    public static string? CheckEvent(byte code, byte[]? content) => CheckEvent(code, content, out _);

    /// <summary>As <see cref="CheckEvent(byte, byte[])"/>, handing back the decoded content so a further check need not decode it again.</summary>
    public static string? CheckEvent(byte code, byte[]? content, out object? value)
    {
        value = null;
        if (!EVENT_CODES.IsKnown(code)) return RoomMessages.UnknownEvent;
        if (content is null) return RoomMessages.Malformed;
        if (content.Length > RoomLimits.MaxPayloadBytes) return RoomMessages.PayloadTooLarge;
        if (!PayloadCodec.TryDecode(content, out value, out _)) return RoomMessages.Malformed;
        return EventContents.Fits(code, value) ? null : RoomMessages.Malformed;
    }

    /// <summary>
    /// A chat message or emoji: its exact shape within the chat bounds, sent in the sender's own name (its actor
    /// number), and within the connection's chat rate. Answers the refusal's text, or null.
    /// </summary>
    public static string? CheckChat(byte code, byte[] content, int senderActor, ConnectionRateLimiter? chatLimiter) =>
        PayloadCodec.TryDecode(content, out var value, out _) ? CheckDecodedChat(code, value, senderActor, chatLimiter) : RoomMessages.BadChat;

    /// <summary>As <see cref="CheckChat"/>, for content already decoded by <see cref="CheckEvent(byte, byte[], out object?)"/>.</summary>
    public static string? CheckDecodedChat(byte code, object? value, int senderActor, ConnectionRateLimiter? chatLimiter)
    {
        if (ChatPayload.Check(code, value) is not null) return RoomMessages.BadChat;
        var id = value is object?[] { Length: > 0 } a && a[0] is int i ? i : 0;
        if (id != senderActor) return RoomMessages.BadChat;
        return chatLimiter is null || chatLimiter.TryTake() ? null : RoomMessages.ChatTooFast;
    }
}
