/*
 * Checks that a TableSnapshotRecord passes through RecordCodec and PayloadCodec unchanged, that
 * the largest one still fits in one call, and that a table breaking a rule throws both on writing
 * and on reading. FullTable supplies the starting record, and its literal values are the ones the
 * round-trip test expects back. LargestModel builds the JSON that travels in the record's Model
 * member, made by applying real moves to a rules table. Changed takes a FullTable and spoils it
 * for one Malformed case. FullTable creates new cards and seats on each call, so a change made for
 * one case does not reach another.
 */
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Protocol.Tests.Rooms;

/// <summary>The whole-table record: everything a table holds comes back as it went, and nothing a table cannot hold is read.</summary>
public sealed class TableSnapshotCodecTests
{
    /// <summary>
    /// Indexed by i % 13, so a rank's place here is one less than its number: "Ace" is 0 and "King"
    /// is 12.
    /// </summary>
    private static readonly string[] Ranks = ["Ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Jack", "Queen", "King"];

    /// <summary>
    /// Each run of 54 indexes holds 52 plain cards and then two jokers. Suits are the multiples 0,
    /// 13, 26 and 39, and a value is capped at 10. For example, 25 gives 25 % 13 = 12, a King, with
    /// suit 25 / 13 * 13 = 13 and value min(10, 13) = 10. The second run starts at 54 with a "3",
    /// as 54 % 13 = 2, but its 52 plain cards still cover each face once.
    /// </summary>
    private static CardRecord Card(int i) => i % 54 >= 52
        ? new CardRecord { Name = "Joker", Suit = 52, Value = 15, JokerInfo = new CardRecord { Name = "7", Suit = 39, Value = 7 } }
        : new CardRecord { Name = Ranks[i % 13], Suit = i % 52 / 13 * 13, Value = Math.Min(10, i % 13 + 1), FirstAce = i % 13 == 0 };

    /// <summary>Six seats and three decks: every card of the table placed somewhere.</summary>
    private static TableSnapshotRecord FullTable()
    {
        // ToList matters: it fixes one object per index, where a lazy query would build new cards
        // at each enumeration.
        var cards = Enumerable.Range(0, RecordLimits.MaxCards).Select(Card).ToList();
        var t = new TableSnapshotRecord
        {
            Status = 7, MatchNumber = 3, TurnIndex = 5, CuttingPlayerIndex = 2, TurnSecondsLeft = 12.5f,
            SequenceIndex = 2, SetIndex = 41, CutPanelOpen = true, CutStep = 2,
            LastMove = new LastMoveRecord { PlayerName = "Ann", Action = "discarded", Cards = [cards[0]], NewCards = [0] },
        };
        // Each special state gets its own seat so that a mix-up between seats shows: 1 has
        // rejoined, 2 has a perfect hand, 3 is disconnected, 4 has left with an empty hand, and 5
        // is the bot. Scores run from -5 in seat 0 to 30 in seat 5, so a negative score is covered
        // too.
        for (var s = 0; s < 6; s++)
        {
            t.Seats.Add(new SeatSnapshotRecord
            {
                Id = s + 1, Name = "Player " + s, AvatarIndex = s, Level = 4, IsBot = s == 5, Left = s == 4, Disconnected = s == 3,
                TurnsPlayedForIt = s == 3 ? 2 : 0, Score = s * 7 - 5, MatchesScore = [s, 10 + s], RejoinInfos = s == 1 ? [new RejoinInfoRecord { PrevScore = 101, ChangedScore = 90, MatchNumber = 2 }] : [],
                Hand = cards.Skip(s * 9).Take(s == 4 ? 0 : 9).ToList(), MeldedCount = 1, TurnsCount = 6, PerfectHand = s == 2, CardsTakenThisTurn = s == 5 ? 1 : 0,
            });
        }
        // Cells runs parallel to Cards: the card at an index lies in the cell at the same index,
        // so both lists need the same length. Indexes 54 to 56 are the 3, 4 and 5 of suit 0.
        t.Groups.Add(new GroupSnapshotRecord { Slot = 0, Kind = GroupKindRecord.Sequence, Cells = [0, 1, 2], Cards = cards.Skip(54).Take(3).ToList() });
        // The cells of a set may leave gaps, here 0, 1 and 5. The joker is cards[52], placed
        // first, which the round-trip test relies on when it reads JokerInfo from
        // Groups[1].Cards[0].
        t.Groups.Add(new GroupSnapshotRecord { Slot = 40, Kind = GroupKindRecord.Set, Cells = [0, 1, 5], Cards = [cards[52], cards[13], cards[26]],
            Rows = [2, 1, 3], RowsJoker = [true, false, false], LastFreeJokerIndex = 0 });
        // Five hands of nine make 45, and the two groups add 3 + 3 = 6, so the count is 51. Twenty
        // more go to the discard and the remainder to the stock, which brings the total to exactly
        // MaxCards. Changing a hand or a group means changing this sum as well.
        var used = t.Seats.Sum(s => s.Hand.Count) + 6;
        t.Discard = cards.Skip(used).Take(20).ToList();
        t.Stock = cards.Skip(used + 20).ToList();
        return t;
    }

    [Fact]
    public void A_full_table_of_three_decks_comes_back_member_for_member_and_fits_one_call()
    {
        // The total is asserted first, so that the size check below is known to measure a table at
        // the card limit.
        var table = FullTable();
        Assert.Equal(RecordLimits.MaxCards, table.Stock.Count + table.Discard.Count + table.Seats.Sum(s => s.Hand.Count) + table.Groups.Sum(g => g.Cards.Count));
        var args = PayloadCodec.EncodeArguments(new object?[] { 4, 2, new[] { 2, 0, 3, -1 }, table });
        Assert.True(args.Length <= RoomLimits.MaxPayloadBytes, $"{args.Length} bytes");
        // Ties the four encoded arguments to the declared call: a parameter added to
        // SendTableSnapshot fails here until the array above is extended.
        Assert.Equal(4, NetworkedObjects.ArgumentCount(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.SendTableSnapshot)));

        var decoded = PayloadCodec.DecodeArguments(args);
        Assert.Equal(new[] { 2, 0, 3, -1 }, decoded[2]);
        var back = Assert.IsType<TableSnapshotRecord>(decoded[3]);
        // Written again, the record read back gives the very same bytes: no member was lost or changed.
        Assert.Equal(RecordCodec.Serialize(table), RecordCodec.Serialize(back));
        // Equal bytes alone would not reveal a member the writer skips, since both writings would
        // skip it. These literals repeat what FullTable set and catch that case.
        Assert.Equal((7, 3, 5, 2, 12.5f, 2, 41, true, 2), (back.Status, back.MatchNumber, back.TurnIndex, back.CuttingPlayerIndex, back.TurnSecondsLeft,
            back.SequenceIndex, back.SetIndex, back.CutPanelOpen, back.CutStep));
        // Index 3 is the disconnected seat: its Id is 3 + 1 = 4 and its score 3 * 7 - 5 = 16.
        var seat = back.Seats[3];
        Assert.Equal((4, "Player 3", true, 2, 16), (seat.Id, seat.Name, seat.Disconnected, seat.TurnsPlayedForIt, seat.Score));
        Assert.Equal(90, back.Seats[1].RejoinInfos.Single().ChangedScore);
        Assert.Equal("7", back.Groups[1].Cards[0].JokerInfo!.Name);
        Assert.Equal(new[] { true, false, false }, back.Groups[1].RowsJoker);
        Assert.Equal("Ann", back.LastMove!.PlayerName);
        Assert.Equal(table.Stock.Select(c => (c.Name, c.Suit)), back.Stock.Select(c => (c.Name, c.Suit)));
    }

    /// <summary>The table model of a six-seat table of three decks dealt, its renewal under way, written as the master sends it.</summary>
    private static string LargestModel()
    {
        // NextHand has to be accepted before Deal. The deal is given the card ids in plain
        // ascending order, so the model comes out the same on every run.
        var table = new Rules.Table(new Rules.TableSettings { Seats = 6 });
        Assert.True(Rules.TableRules.Apply(table, new Rules.Moves.NextHand(0)).Accepted);
        Assert.True(Rules.TableRules.Apply(table, new Rules.Moves.Deal(Enumerable.Range(0, table.Cards.Length).ToArray())).Accepted);
        var ids = Enumerable.Range(0, table.Cards.Length).ToArray();
        // Size is the aim: the text is at its length limit and several lists name every card id.
        // The ranges ..60 and ..14 would throw if the table had fewer cards than that.
        return new RoomTableFollowerState
        {
            Sequence = 123_456, Table = Rules.TableSnapshot.Of(table), SeatActors = [1, 2, 3, 4, 5, 6], Master = 1,
            LostReason = new string('x', RecordLimits.MaxTextLength), DrawFaces = ids, Departed = ids[..60], LaidByLastMove = ids[..14],
            Renewal = new RoomTableFollowerState.RenewalState(ids, true, 3, ids, 40),
        }.ToJson();
    }

    [Fact]
    public void The_table_model_of_the_largest_table_rides_with_a_full_table_in_one_call_and_an_old_record_reads_without_one()
    {
        var table = FullTable();
        table.Model = LargestModel();
        // A model above this limit is dropped by the writer, so the payload measured next would
        // not include it.
        Assert.InRange(table.Model.Length, 1, RecordCodec.MaxModelLength);
        var args = PayloadCodec.EncodeArguments(new object?[] { 4, 2, 3, table });
        Assert.True(args.Length <= RoomLimits.MaxPayloadBytes, $"{args.Length} bytes");
        var back = Assert.IsType<TableSnapshotRecord>(PayloadCodec.DecodeArguments(args)[3]);
        Assert.Equal(table.Model, back.Model);
        Assert.Equal(123_456, RoomTableFollowerState.FromJson(back.Model!)!.Sequence);

        // A sender that writes no model (an older game) is read as before, without one.
        Assert.Null(Assert.IsType<TableSnapshotRecord>(RecordCodec.Deserialize(RecordCodec.Serialize(FullTable()))).Model);
        // One too long to be read is left out by the writer rather than costing the receiver the whole table.
        table.Model = new string('x', RecordCodec.MaxModelLength + 1);
        // The length is one character above the limit, the smallest that is left out. Serialize
        // does not throw here, unlike for the tables in Malformed.
        Assert.Null(Assert.IsType<TableSnapshotRecord>(RecordCodec.Deserialize(RecordCodec.Serialize(table))).Model);
    }

    [Fact]
    public void An_empty_table_between_hands_round_trips()
    {
        // Two seats are accepted, while the "one seat" case in Malformed is refused, so the pair
        // marks the lower bound. The unset LastMove has to come back as null, not as an empty
        // record.
        var t = new TableSnapshotRecord { Status = 2, MatchNumber = 1, Seats = [new() { Id = 1 }, new() { Id = 2 }] };
        var back = Assert.IsType<TableSnapshotRecord>(RecordCodec.Deserialize(RecordCodec.Serialize(t)));
        Assert.Null(back.LastMove);
        Assert.Empty(back.Groups);
        Assert.Equal(2, back.Seats.Count);
    }

    /// <summary>
    /// Runs the change on a newly built full table, so that each case departs from a valid record
    /// in its own way.
    /// </summary>
    private static TableSnapshotRecord Changed(Action<TableSnapshotRecord> change)
    {
        var t = FullTable();
        change(t);
        return t;
    }

    /// <summary>
    /// Values sit just past a limit where they can: turn 6 with seats 0 to 5, or one card above
    /// MaxCards. A case should break one rule alone, or another check could refuse it first. That
    /// is why the seventh seat has the unused Id 9, and why the cases with one seat or none reset
    /// TurnIndex and CuttingPlayerIndex, which stood at 5 and 2 and would point past the seats.
    /// </summary>
    public static TheoryData<string, TableSnapshotRecord> Malformed() => new()
    {
        { "the turn beyond the seats", Changed(t => t.TurnIndex = 6) },
        { "seven seats", Changed(t => t.Seats.Add(new SeatSnapshotRecord { Id = 9 })) },
        { "two seats of one player", Changed(t => t.Seats[1].Id = t.Seats[0].Id) },
        { "more cards than three decks", Changed(t => t.Stock.Add(Card(0))) },
        { "a group cell beyond a sequence", Changed(t => t.Groups[0].Cells[2] = 14) },
        { "a group with a card and no cell", Changed(t => t.Groups[0].Cells.RemoveAt(2)) },
        { "two cards in one cell", Changed(t => t.Groups[0].Cells[1] = 0) },
        { "an unknown status", Changed(t => t.Status = 10) },
        { "a clock that is not a number", Changed(t => t.TurnSecondsLeft = float.NaN) },
        { "an endless clock", Changed(t => t.TurnSecondsLeft = float.PositiveInfinity) },
        { "a clock below zero", Changed(t => t.TurnSecondsLeft = -1) },
        { "one seat", Changed(t => { t.Seats.RemoveRange(1, t.Seats.Count - 1); t.TurnIndex = 0; t.CuttingPlayerIndex = 0; }) },
        { "no seat", Changed(t => { t.Seats.Clear(); t.TurnIndex = 0; t.CuttingPlayerIndex = 0; }) },
        { "a group in place 1000", Changed(t => t.Groups[0].Slot = 1000) },
        { "a seat card of no rank", Changed(t => t.Seats[0].Hand[0].Name = "Emperor") },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_table_no_game_can_hold_is_refused(string what, TableSnapshotRecord table)
    {
        // The reader is tested on bytes from Unchecked because Serialize throws for the same table
        // and so cannot supply them. Reader and writer must each refuse by themselves.
        Assert.Throws<RecordSerializationException>(() => RecordCodec.Deserialize(RecordRangeTests.Unchecked(table)));
        Assert.Throws<RecordSerializationException>(() => RecordCodec.Serialize(table));
        Assert.Throws<RecordSerializationException>(() => PayloadCodec.Encode(new object?[] { table }));
        // The label is there to tell the cases apart in the test results; this line gives the
        // parameter a use.
        Assert.True(what.Length > 0);
    }
}
