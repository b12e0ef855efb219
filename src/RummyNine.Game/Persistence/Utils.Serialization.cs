using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Game.Persistence;

// The serializer pair of the match messages' custom types: the game's records through their wire form
// and the shared codec. Only the eight record types are written or read; bytes naming anything else,
// bytes that do not fit and values outside what a table holds are refused with an error.
public static partial class Utils
{
    /// <summary>The custom types of the match messages with their one-byte codes, as every client registers them.</summary>
    public static readonly IReadOnlyList<RecordType> RecordTypes =
    [
        new(RecordTypeCodes.MatchData, RecordCodec.MatchDataName, typeof(MatchData)),
        new(RecordTypeCodes.Bot, RecordCodec.BotName, typeof(MatchData.Bot)),
        new(RecordTypeCodes.Card, RecordCodec.CardName, typeof(Card)),
        new(RecordTypeCodes.RejoinInfo, RecordCodec.RejoinInfoName, typeof(RejoinInfo)),
        new(RecordTypeCodes.CardList, RecordCodec.CardListName, typeof(List<Card>)),
        new(RecordTypeCodes.GroupKind, RecordCodec.GroupTypeName, typeof(CardsGroupHandler.Type)),
        new(RecordTypeCodes.LastMove, RecordCodec.LastMoveName, typeof(LastMove)),
        new(RecordTypeCodes.Deck, RecordCodec.DeckName, typeof(Deck)),
    ];

    /// <summary>Most bytes one record may have; a received payload beyond it is refused unread.</summary>
    public const int MaxRecordBytes = RecordLimits.MaxRecordBytes;

    /// <summary>The bytes of one of the eight record types; any other object fails with <see cref="RecordSerializationException"/>.</summary>
    public static byte[] Serialize(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var wire = RecordMapping.ToWire(obj) ?? throw new RecordSerializationException($"{obj.GetType().Name} is not a record of the match messages.");
        return RecordCodec.Serialize(wire);
    }

    /// <summary>
    /// The record rebuilt from its bytes. Bytes naming a type other than the eight, or malformed in any way,
    /// fail with <see cref="RecordSerializationException"/>; nothing else is ever created from them.
    /// </summary>
    public static object Deserialize(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return RecordMapping.FromWire(RecordCodec.Deserialize(bytes)) ?? throw new RecordSerializationException("Refused a record of no game type.");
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
}
