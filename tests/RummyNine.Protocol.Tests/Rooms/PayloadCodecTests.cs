/*
 * Covers the two gates that room data passes: PayloadCodec, which turns values into bytes and
 * back, and NetworkedObjects, which lists the calls an object accepts and their argument counts.
 * Round trips must keep values and types, malformed bytes must be refused, and a call that is not
 * listed must give null instead of a count.
 */
using MessagePack;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Tests.Rooms;

public sealed class PayloadCodecTests
{
    [Fact]
    public void Every_kind_of_value_round_trips_with_its_own_type()
    {
        // The joker carries a second card in JokerInfo, so a record nested in a record of the same
        // type is covered too.
        var card = new CardRecord { Name = "Joker", Suit = 52, Value = 15, JokerInfo = new CardRecord { Name = "7", Suit = 39, Value = 7 } };
        var args = new object?[]
        {
            null, true, 42, 2.5f, "text", new[] { 0, 2, 5 }, new object?[] { 7, "x" },
            new Dictionary<string, int> { ["Ann"] = 0, ["Bob"] = -1 },
            card, new CardListRecord { Cards = [card] }, GroupKindRecord.Sequence, new RejoinInfoRecord { ChangedScore = 95 },
            new BotRecord { Index = 3, Name = "Rex" }, new LastMoveRecord { PlayerName = "Ann", NewCards = [1] },
            new DeckRecord { Cards = [card], Suits = [0, 13], SpecialNames = ["Jack"] }, new MatchDataRecord { NumberOfPlayer = 3 },
        };
        var back = PayloadCodec.DecodeArguments(PayloadCodec.EncodeArguments(args));
        Assert.Equal(args.Length, back.Length);
        // Types are compared one by one because a value may come back looking equal but changed in
        // kind, such as an enum as an int or an int array as an object array.
        Assert.Equal(args.Select(a => a?.GetType()), back.Select(b => b?.GetType()));
        Assert.Equal(new[] { 0, 2, 5 }, back[5]);
        Assert.Equal("7", ((CardRecord)back[8]!).JokerInfo!.Name);
        Assert.Equal(-1, ((Dictionary<string, int>)back[7]!)["Bob"]);
    }

    public static TheoryData<string, byte[]> Refused()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        // The code one past the last known record type is the nearest one that has to be refused.
        w.WriteExtensionFormat(new ExtensionResult(RecordTypeCodes.Last + 1, new byte[] { 0xC0 }));
        w.Flush();
        var unknownType = buffer.WrittenSpan.ToArray();
        // This nests four arrays; the byte put in front below is a one-element array header, which
        // wraps them in a fifth.
        var deep = PayloadCodec.Encode(new object?[] { new object?[] { new object?[] { new object?[] { 1 } } } });
        var deeper = new byte[] { 0x91 }.Concat(deep).ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", PayloadCodec.Encode(new object?[] { "hello", 3 })[..^2] },
            { "unknown custom type", unknownType },
            { "nested too deep", deeper },
            { "a huge array header", [0xDD, 0x7F, 0xFF, 0xFF, 0xFF] },
            { "a binary blob", [0xC4, 0x02, 0x01, 0x02] },
            { "an int beyond int32", [0xCF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        };
    }

    /// <summary>
    /// Refusal shows either as a false result or as a reported error; the test fails only when
    /// decoding succeeds with no error. The first value names the case in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_no_payload_are_refused(string what, byte[] bytes) =>
        Assert.False(PayloadCodec.TryDecode(bytes, out _, out var error) && error is null, what);

    /// <summary>
    /// A count is looked up by object and call name together. AddCardInHand takes 6 arguments on a
    /// seat but gives null on the stock pile, and seat offset 5 is accepted while 6 is out of
    /// range. Names that every .NET object has, such as ToString, must not be found either.
    /// </summary>
    [Fact]
    public void The_whitelist_knows_each_networked_objects_calls_and_nothing_else()
    {
        Assert.Equal(1, NetworkedObjects.ArgumentCount(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.LoadNextTurn)));
        Assert.Equal(6, NetworkedObjects.ArgumentCount(NetworkViewIds.SeatBase + 5, nameof(ISeatCalls.AddCardInHand)));
        Assert.Equal(3, NetworkedObjects.ArgumentCount(NetworkViewIds.DiscardPile, nameof(IPileCalls.AddCard)));
        Assert.Equal(4, NetworkedObjects.ArgumentCount(NetworkViewIds.GroupBase + 412, nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster)));
        Assert.Null(NetworkedObjects.ArgumentCount(NetworkViewIds.StockPile, nameof(ISeatCalls.AddCardInHand)));
        Assert.Null(NetworkedObjects.ArgumentCount(NetworkViewIds.SeatBase + 6, nameof(ISeatCalls.AddCardInHand)));
        Assert.Null(NetworkedObjects.ArgumentCount(999, "GetType"));
        Assert.Null(NetworkedObjects.ArgumentCount(NetworkViewIds.MatchManager, "ToString"));
    }
}
