using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Microsoft.AspNetCore.SignalR;

namespace RummyNine.Server.Cluster.Backplane;

/// <summary>
/// The bytes of one publish between processes: a version, the sending process, then its messages in the order they
/// were sent. Several messages share a frame when they are waiting together, which saves Redis a command each.
/// Strings are UTF-8 and every length is a 32-bit little-endian count.
/// </summary>
public static class BackplaneFrame
{
    private const byte Version = 1;

    /// <summary>Past this a frame is closed and the rest goes in the next, so one publish stays small.</summary>
    public const int TargetBytes = 64 * 1024;

    public static void WriteHeader(ArrayBufferWriter<byte> buffer, Guid origin)
    {
        buffer.GetSpan(1)[0] = Version;
        buffer.Advance(1);
        origin.TryWriteBytes(buffer.GetSpan(16));
        buffer.Advance(16);
    }

    public static void WriteMessage(ArrayBufferWriter<byte> buffer, BackplaneMessage message)
    {
        WriteString(buffer, message.Hub);
        buffer.GetSpan(1)[0] = (byte)message.Target;
        buffer.Advance(1);
        WriteStrings(buffer, message.Targets);
        WriteStrings(buffer, message.Excluded);
        WriteCount(buffer, message.Payload.Count);
        foreach (var serialized in message.Payload)
        {
            WriteString(buffer, serialized.ProtocolName);
            WriteCount(buffer, serialized.Serialized.Length);
            buffer.Write(serialized.Serialized.Span);
        }
    }

    /// <summary>About the bytes the message takes in a frame (strings counted as one byte a character), for the queue's bound.</summary>
    public static int SizeOf(BackplaneMessage message)
    {
        var size = 16 + message.Hub.Length;
        foreach (var t in message.Targets) size += 4 + t.Length;
        foreach (var t in message.Excluded) size += 4 + t.Length;
        foreach (var p in message.Payload) size += 8 + p.ProtocolName.Length + p.Serialized.Length;
        return size;
    }

    /// <summary>The frame's sending process, or null when the bytes are not a frame of this version.</summary>
    public static Guid? OriginOf(ReadOnlySpan<byte> frame) =>
        frame.Length >= 17 && frame[0] == Version ? new Guid(frame.Slice(1, 16)) : null;

    /// <summary>The frame's messages in order (slices of <paramref name="frame"/>, which must stay unchanged); a frame of another version gives none.</summary>
    public static List<BackplaneMessage> ReadMessages(ReadOnlyMemory<byte> frame)
    {
        var messages = new List<BackplaneMessage>();
        if (OriginOf(frame.Span) is null) return messages;
        var at = 17;
        try
        {
            while (at < frame.Length)
            {
                var hub = ReadString(frame.Span, ref at);
                var target = (BackplaneTarget)frame.Span[at++];
                var targets = ReadStrings(frame.Span, ref at);
                var excluded = ReadStrings(frame.Span, ref at);
                var count = ReadCount(frame.Span, ref at);
                var payload = new SerializedMessage[count];
                for (var i = 0; i < count; i++)
                {
                    var protocol = ReadString(frame.Span, ref at);
                    var length = ReadCount(frame.Span, ref at);
                    if (length > frame.Length - at) throw new FormatException("payload past the frame's end");
                    // A slice, not a copy: the frame's bytes are this process's own and stay unchanged while connections write them.
                    payload[i] = new SerializedMessage(protocol, frame.Slice(at, length));
                    at += length;
                }
                messages.Add(new BackplaneMessage(hub, target, targets, excluded, payload));
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // What came before the damage is still delivered, in order; nothing after it can be trusted.
        }
        return messages;
    }

    private static void WriteCount(ArrayBufferWriter<byte> buffer, int count)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer.GetSpan(4), count);
        buffer.Advance(4);
    }

    private static void WriteString(ArrayBufferWriter<byte> buffer, string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        WriteCount(buffer, length);
        Encoding.UTF8.GetBytes(text, buffer.GetSpan(length));
        buffer.Advance(length);
    }

    private static void WriteStrings(ArrayBufferWriter<byte> buffer, IReadOnlyList<string> texts)
    {
        WriteCount(buffer, texts.Count);
        foreach (var text in texts) WriteString(buffer, text);
    }

    private static int ReadCount(ReadOnlySpan<byte> frame, ref int at)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(frame.Slice(at, 4));
        at += 4;
        if (count < 0 || count > frame.Length) throw new FormatException("impossible count");
        return count;
    }

    private static string ReadString(ReadOnlySpan<byte> frame, ref int at)
    {
        var length = ReadCount(frame, ref at);
        var text = Encoding.UTF8.GetString(frame.Slice(at, length));
        at += length;
        return text;
    }

    private static string[] ReadStrings(ReadOnlySpan<byte> frame, ref int at)
    {
        var count = ReadCount(frame, ref at);
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = ReadString(frame, ref at);
        return texts;
    }
}
