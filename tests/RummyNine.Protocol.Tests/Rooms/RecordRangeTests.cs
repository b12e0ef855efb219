/*
 * Holds the record codec to the ranges a table allows, both when records are read and when they
 * are written. OutOfRange supplies one bad record per row, either built directly or made by
 * Settings from a four-seat baseline. The theory lays each record out with Unchecked, which calls
 * the codec's Write directly, and expects Deserialize to refuse the bytes; Serialize and
 * PayloadCodec.Encode must then refuse the record itself. The last test sends records at the
 * limits through Serialize and Deserialize and compares what comes back.
 */
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Tests.Rooms;

/// <summary>Writing and decoding refuse the same records, those a table cannot hold; everything a table can hold passes.</summary>
public sealed class RecordRangeTests
{
    /// <summary>The bytes of a record as a careless or hostile writer lays them out, with no range checked.</summary>
    internal static byte[] Unchecked(object record)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePack.MessagePackWriter(buffer);
        // The writer goes by ref because MessagePackWriter is a struct that keeps its own
        // position; a copy would leave this one unaware of what was written.
        RecordCodec.Write(ref writer, record);
        // MessagePackWriter holds written bytes back until it is flushed, so without this
        // WrittenSpan would miss them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Each call builds a fresh baseline, so a change made for one row cannot reach another. The
    /// baseline has seats 0 to 3, the turn on the last seat, the cutter on seat 1 and one bot on
    /// seat 2.
    /// </summary>
    private static MatchDataRecord Settings(Action<MatchDataRecord> change)
    {
        var m = new MatchDataRecord { NumberOfPlayer = 4, TurnIndex = 3, CuttingPlayerIndex = 1, Bots = [new BotRecord { Index = 2, Name = "Max" }] };
        change(m);
        return m;
    }

    /// <summary>
    /// A row should break one rule only, so that the refusal can be put down to it. That is why the
    /// tables of one and of no size also reset the turn and the cutter and clear the bots: turn 3
    /// would itself lie beyond such a table. With four seats the highest turn is 3, so turn 4 is
    /// the first one outside.
    /// </summary>
    public static TheoryData<string, object> OutOfRange() => new()
    {
        { "negative table size", Settings(m => m.NumberOfPlayer = -5) },
        { "huge table size", Settings(m => m.NumberOfPlayer = int.MaxValue) },
        { "table of one", Settings(m => { m.NumberOfPlayer = 1; m.TurnIndex = 0; m.CuttingPlayerIndex = 0; m.Bots.Clear(); }) },
        { "table of no size", Settings(m => { m.NumberOfPlayer = 0; m.TurnIndex = 0; m.CuttingPlayerIndex = 0; m.Bots.Clear(); }) },
        { "seven seats", Settings(m => m.NumberOfPlayer = 7) },
        { "turn beyond the table", Settings(m => m.TurnIndex = 4) },
        { "negative turn", Settings(m => m.TurnIndex = -1) },
        { "cutter beyond the table", Settings(m => m.CuttingPlayerIndex = 9) },
        { "as many bots as seats", Settings(m => m.Bots = [new(), new(), new(), new()]) },
        { "bot on seat 6", Settings(m => m.Bots[0].Index = 6) },
        { "unknown game mode", Settings(m => m.GameMode = 4) },
        { "negative turn time", Settings(m => m.TurnTime = -10) },
        { "ping limit not a number", Settings(m => m.PingLimit = float.NaN) },
        { "honor card worth 1000", Settings(m => m.HonorCards = new HonorCardsRecord { CardsValues = { ["Ace"] = 1000 } }) },
        { "card of rank 11", new CardRecord { Name = "11", Suit = 0, Value = 11 } },
        { "card of suit 5", new CardRecord { Name = "5", Suit = 5, Value = 5 } },
        { "card named 1", new CardRecord { Name = "1", Suit = 0, Value = 1 } },
        { "card of suit 1", new CardRecord { Name = "5", Suit = 1, Value = 5 } },
        { "card worth -3", new CardRecord { Name = "5", Suit = 0, Value = -3 } },
        { "joker standing for a bad card", new CardRecord { Name = "Joker", Suit = 52, JokerInfo = new CardRecord { Name = "Emperor", Suit = 0 } } },
        { "deck of 60 cards", new DeckRecord { Cards = Enumerable.Range(0, 60).Select(_ => new CardRecord { Name = "2", Suit = 0, Value = 2 }).ToList(), Suits = [0] } },
        { "list of 200 cards", new CardListRecord { Cards = Enumerable.Range(0, 200).Select(_ => new CardRecord { Name = "2", Suit = 0, Value = 2 }).ToList() } },
        { "negative card position", new LastMoveRecord { NewCards = [-1] } },
        { "long player name", new LastMoveRecord { PlayerName = new string('x', 5000) } },
        { "negative match number", new RejoinInfoRecord { MatchNumber = -1 } },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_outside_what_a_table_holds_is_refused_as_malformed(string what, object record)
    {
        var e = Assert.Throws<RecordSerializationException>(() => RecordCodec.Deserialize(Unchecked(record)));
        Assert.StartsWith("Refused", e.Message);
        // The writer refuses what its reader would: nothing is sent that the others must throw away.
        Assert.Throws<RecordSerializationException>(() => RecordCodec.Serialize(record));
        // Here the record sits inside an argument array, as it does in a call's payload, so the
        // refusal must also come through the outer codec.
        Assert.Throws<RecordSerializationException>(() => PayloadCodec.Encode(new object?[] { record }));
        // The label only names the row in the test results; this assertion makes use of the
        // parameter.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void The_edges_of_every_range_are_accepted()
    {
        // The largest table: turn and cutter both on seat 5, the last of six, and bots on seats 1
        // to 5. That is one bot fewer than there are seats, where the refused row has four bots
        // for four seats.
        var six = Settings(m => { m.NumberOfPlayer = 6; m.TurnIndex = 5; m.CuttingPlayerIndex = 5; m.Bots = Enumerable.Range(1, 5).Select(i => new BotRecord { Index = i }).ToList(); });
        var back = Assert.IsType<MatchDataRecord>(RecordCodec.Deserialize(RecordCodec.Serialize(six)));
        Assert.Equal((6, 5, 5, 5), (back.NumberOfPlayer, back.TurnIndex, back.CuttingPlayerIndex, back.Bots.Count));
        // The smallest table has seats 0 and 1. The bots are replaced because the baseline's bot
        // on seat 2 would have no place here.
        var two = Settings(m => { m.NumberOfPlayer = 2; m.TurnIndex = 1; m.CuttingPlayerIndex = 0; m.Bots = [new BotRecord { Index = 1 }]; });
        Assert.Equal(2, ((MatchDataRecord)RecordCodec.Deserialize(RecordCodec.Serialize(two))).NumberOfPlayer);
        var decks = Enumerable.Range(0, 3).Select(_ => new CardRecord { Name = "King", Suit = 39, Value = 10 }).ToList();
        // One card instance repeated is enough, since this limit concerns the length of the list;
        // it is filled to exactly MaxCards.
        var longest = new CardListRecord { Cards = Enumerable.Repeat(decks[0], RecordLimits.MaxCards).ToList() };
        Assert.Equal(RecordLimits.MaxCards, ((CardListRecord)RecordCodec.Deserialize(RecordCodec.Serialize(longest))).Cards.Count);
        // A score may be negative, unlike the match number of the same record, which is refused at
        // -1.
        Assert.Equal(-500, ((RejoinInfoRecord)RecordCodec.Deserialize(RecordCodec.Serialize(new RejoinInfoRecord { CurrentScore = -500 }))).CurrentScore);
    }
}
