namespace RummyNine.Protocol.Rooms.Records;

/// <summary>The one-byte codes of the custom records, as every client registers them.</summary>
public static class RecordTypeCodes
{
    public const byte MatchData = 1;
    public const byte Bot = 2;
    public const byte Card = 3;
    public const byte RejoinInfo = 4;
    public const byte CardList = 5;
    public const byte GroupKind = 6;
    public const byte LastMove = 7;
    public const byte Deck = 8;

    /// <summary>The whole table, sent to a client that came back to its seat.</summary>
    public const byte TableSnapshot = 9;

    /// <summary>The highest code in use.</summary>
    public const byte Last = TableSnapshot;

    /// <summary>The wire type of each code.</summary>
    public static readonly IReadOnlyDictionary<byte, Type> Types = new Dictionary<byte, Type>
    {
        [MatchData] = typeof(MatchDataRecord),
        [Bot] = typeof(BotRecord),
        [Card] = typeof(CardRecord),
        [RejoinInfo] = typeof(RejoinInfoRecord),
        [CardList] = typeof(CardListRecord),
        [GroupKind] = typeof(GroupKindRecord),
        [LastMove] = typeof(LastMoveRecord),
        [Deck] = typeof(DeckRecord),
        [TableSnapshot] = typeof(TableSnapshotRecord),
    };

    /// <summary>The code of a wire record, or 0 for anything else.</summary>
    public static byte CodeOf(object record) => record switch
    {
        MatchDataRecord => MatchData,
        BotRecord => Bot,
        CardRecord => Card,
        RejoinInfoRecord => RejoinInfo,
        CardListRecord => CardList,
        GroupKindRecord => GroupKind,
        LastMoveRecord => LastMove,
        DeckRecord => Deck,
        TableSnapshotRecord => TableSnapshot,
        _ => 0,
    };
}
