using System.Buffers;
using MessagePack;
using RummyNine.Game.Cards;
using RummyNine.Game.Groups;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Persistence;

// The serializer pair of the match messages' custom types. Only the eight record types below are
// written or read; bytes naming anything else, or bytes that do not fit, are refused with an error.
public static partial class Utils
{
    /// <summary>The custom types of the match messages with their one-byte codes, as every client registers them.</summary>
    public static readonly IReadOnlyList<RecordType> RecordTypes =
    [
        new(1, RecordCodec.MatchDataName, typeof(MatchData)),
        new(2, RecordCodec.BotName, typeof(MatchData.Bot)),
        new(3, RecordCodec.CardName, typeof(Card)),
        new(4, RecordCodec.RejoinInfoName, typeof(RejoinInfo)),
        new(5, RecordCodec.CardListName, typeof(List<Card>)),
        new(6, RecordCodec.GroupTypeName, typeof(CardsGroupHandler.Type)),
        new(7, RecordCodec.LastMoveName, typeof(LastMove)),
        new(8, RecordCodec.DeckName, typeof(Deck)),
    ];

    /// <summary>Most bytes one record may have; a received payload beyond it is refused unread.</summary>
    public const int MaxRecordBytes = 256 * 1024;

    private static readonly Dictionary<string, RecordType> RecordTypesByName = RecordTypes.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The bytes of one of the eight record types; any other object fails with <see cref="RecordSerializationException"/>.</summary>
    public static byte[] Serialize(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new ArrayBufferWriter<byte>(256);
        var writer = new MessagePackWriter(buffer);
        RecordCodec.Write(ref writer, obj);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The record rebuilt from its bytes. Bytes naming a type other than the eight, or malformed in any way,
    /// fail with <see cref="RecordSerializationException"/>; nothing else is ever created from them.
    /// </summary>
    public static object Deserialize(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxRecordBytes) throw new RecordSerializationException($"Refused a record of {bytes.Length} bytes.");
        try
        {
            var name = PeekName(bytes);
            if (name is null || !RecordTypesByName.TryGetValue(name, out var type))
                throw new RecordSerializationException($"Refused a record named '{name}': not a record of the match messages.");
            var reader = new MessagePackReader(bytes);
            var record = RecordCodec.Read(ref reader, type);
            if (!reader.End) throw new RecordSerializationException("Refused a record: bytes left after its end.");
            return record;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException or ArgumentException)
        {
            throw new RecordSerializationException($"Refused a record: {e.Message}", e);
        }
    }

    /// <summary>The same as <see cref="Deserialize"/> for a caller that wants a result instead of an exception.</summary>
    public static bool TryDeserialize(byte[] bytes, out object? record, out string? error)
    {
        try
        {
            record = Deserialize(bytes);
            error = null;
            return true;
        }
        catch (RecordSerializationException e)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The record type with this code, or null.</summary>
    public static RecordType? RecordTypeOf(byte code) => RecordTypes.FirstOrDefault(t => t.Code == code);

    private static string? PeekName(byte[] bytes)
    {
        var reader = new MessagePackReader(bytes);
        if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 2) return null;
        return reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
    }
}
