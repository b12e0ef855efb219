using System.Buffers;
using MessagePack;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms;

/// <summary>
/// The bytes of a remote call's arguments or a raised event's content. The kinds that travel are nil,
/// bool, int32, float, text, array of int32, object array, map from text to int32 and the custom
/// records (each a MessagePack extension whose type code is the record's code). Both sides and the
/// server read payloads with this alone; anything else, or bytes that do not fit, are refused with
/// <see cref="RecordSerializationException"/>.
/// </summary>
public static class PayloadCodec
{
    /// <summary>Extension code of an array of int32 (kept apart from an object array so it reads back as one).</summary>
    public const sbyte IntArrayCode = 64;

    /// <summary>Deepest nesting of arrays in one payload.</summary>
    public const int MaxDepth = 4;

    /// <summary>Most elements of one array or map.</summary>
    public const int MaxItems = 512;

    /// <summary>Most characters of one text (a chat line is far shorter).</summary>
    public const int MaxTextLength = 1024;

    /// <summary>The bytes of a call's arguments (an object array).</summary>
    public static byte[] EncodeArguments(IReadOnlyList<object?> args) => Encode(args as object?[] ?? args.ToArray());

    /// <summary>The bytes of one value.</summary>
    public static byte[] Encode(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        var writer = new MessagePackWriter(buffer);
        Write(ref writer, value, 0);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A call's arguments from their bytes.</summary>
    public static object?[] DecodeArguments(ReadOnlyMemory<byte> bytes) =>
        Decode(bytes) as object?[] ?? throw new RecordSerializationException("Refused a payload: the arguments are not a list.");

    /// <summary>One value from its bytes.</summary>
    public static object? Decode(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            var reader = new MessagePackReader(bytes);
            var value = Read(ref reader, 0);
            if (!reader.End) throw new RecordSerializationException("Refused a payload: bytes left after its end.");
            return value;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException or ArgumentException)
        {
            throw new RecordSerializationException($"Refused a payload: {e.Message}", e);
        }
    }

    /// <summary>Whether the bytes are a payload that decodes; the reason when they are not.</summary>
    public static bool TryDecode(ReadOnlyMemory<byte> bytes, out object? value, out string? error)
    {
        try
        {
            value = Decode(bytes);
            error = null;
            return true;
        }
        catch (RecordSerializationException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    private static void Write(ref MessagePackWriter w, object? value, int depth)
    {
        if (depth > MaxDepth) throw new RecordSerializationException($"A payload nested deeper than {MaxDepth}.");
        switch (value)
        {
            case null: w.WriteNil(); break;
            case bool b: w.Write(b); break;
            case int i: w.Write(i); break;
            case byte by: w.Write((int)by); break;
            case float f: w.Write(f); break;
            case string s: w.Write(s); break;
            case int[] ints:
                var inner = new ArrayBufferWriter<byte>(ints.Length * 5 + 8);
                var iw = new MessagePackWriter(inner);
                iw.WriteArrayHeader(ints.Length);
                foreach (var x in ints) iw.Write(x);
                iw.Flush();
                w.WriteExtensionFormat(new ExtensionResult(IntArrayCode, inner.WrittenMemory.ToArray()));
                break;
            case IReadOnlyDictionary<string, int> map:
                w.WriteMapHeader(map.Count);
                foreach (var (k, v) in map)
                {
                    w.Write(k);
                    w.Write(v);
                }
                break;
            case object?[] array:
                w.WriteArrayHeader(array.Length);
                foreach (var item in array) Write(ref w, item, depth + 1);
                break;
            default:
                var code = RecordTypeCodes.CodeOf(value);
                if (code == 0) throw new RecordSerializationException($"{value.GetType().Name} cannot travel in a match message.");
                w.WriteExtensionFormat(new ExtensionResult((sbyte)code, RecordCodec.Serialize(value)));
                break;
        }
    }

    private static object? Read(ref MessagePackReader r, int depth)
    {
        if (depth > MaxDepth) throw new RecordSerializationException($"Refused a payload nested deeper than {MaxDepth}.");
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil:
                r.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return r.ReadBoolean();
            case MessagePackType.Integer:
                return r.ReadInt32();
            case MessagePackType.Float:
                return r.ReadSingle();
            case MessagePackType.String:
                var text = r.ReadString();
                if (text is { Length: > MaxTextLength }) throw new RecordSerializationException($"Refused a payload: a text of {text.Length} characters.");
                return text;
            case MessagePackType.Array:
                var count = Count(r.ReadArrayHeader());
                var array = new object?[count];
                for (var i = 0; i < count; i++) array[i] = Read(ref r, depth + 1);
                return array;
            case MessagePackType.Map:
                var entries = Count(r.ReadMapHeader());
                var map = new Dictionary<string, int>(entries, StringComparer.Ordinal);
                for (var i = 0; i < entries; i++)
                {
                    var key = r.ReadString() ?? throw new RecordSerializationException("Refused a payload: a map key is empty.");
                    if (key.Length > MaxTextLength) throw new RecordSerializationException("Refused a payload: a map key is too long.");
                    map[key] = r.ReadInt32();
                }
                return map;
            case MessagePackType.Extension:
                var header = r.ReadExtensionFormatHeader();
                var body = r.ReadRaw(header.Length);
                var bytes = body.ToArray();
                if (header.TypeCode == IntArrayCode) return ReadInts(bytes);
                if (header.TypeCode < 1 || header.TypeCode > RecordTypeCodes.Last) throw new RecordSerializationException($"Refused a payload: unknown custom type {header.TypeCode}.");
                return RecordCodec.Deserialize(bytes, (byte)header.TypeCode);
            default:
                throw new RecordSerializationException($"Refused a payload: a {r.NextMessagePackType} value.");
        }
    }

    private static int[] ReadInts(byte[] bytes)
    {
        var r = new MessagePackReader(bytes);
        var ints = new int[Count(r.ReadArrayHeader())];
        for (var i = 0; i < ints.Length; i++) ints[i] = r.ReadInt32();
        if (!r.End) throw new RecordSerializationException("Refused a payload: bytes left after an int array.");
        return ints;
    }

    private static int Count(int count) =>
        count <= MaxItems ? count : throw new RecordSerializationException($"Refused a payload: {count} items (at most {MaxItems}).");
}
